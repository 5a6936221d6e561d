using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Duskport.Platform.Services;

namespace Duskport.Platform.Core;

/// <summary>
/// Delayed calls by method name (Invoke, InvokeRepeating). The method is looked up once per type
/// and name and kept as a delegate; calls wait on game time and run whatever the active state,
/// until their behaviour is destroyed. Calls run in due order, and calls due together in the order
/// they were put in. They wait in a four-way heap, or, while they arrive already in that order (the
/// same delay again and again, a burst due next frame), in a queue beside it that costs nothing to keep.
/// </summary>
public sealed class DelayedCallRunner
{
    private static readonly ConcurrentDictionary<(Type, string), NamedCall?> Methods = new();
    private static readonly ConcurrentDictionary<Type, NameCache> NameCaches = new();

    private readonly World _world;

    // The heap and the in-order queue hold small nodes; what a call is lives in a slot they point at.
    private Node[] _heap = new Node[64];
    private int _count;
    private Node[] _run = new Node[64];
    private int _runHead;
    private int _runCount;
    private long _nextOrder;
    private Call[] _slots = new Call[64];
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int _slotsUsed;

    // Calls taken out while the due ones run that were scheduled this frame: they go back after.
    private readonly List<Node> _held = [];

    internal DelayedCallRunner(World world) => _world = world;

    public int Count => _count + _runCount;

    internal void Schedule(Behaviour target, string methodName, float delay, float interval)
    {
        NamedCall? call = ReferenceEquals(target._invokeName, methodName) ? target._invokeCall : ResolveAndRemember(target, methodName);
        if (call is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no method without arguments named \"{methodName}\".");
            return;
        }

        if (target.IsDestroyed)
        {
            return;
        }

        int slot = TakeSlot();
        ref Call c = ref _slots[slot];
        c.Target = target;
        c.Method = call;
        c.Interval = interval;
        c.NotBeforeFrame = GameTime.FrameCount + 1;
        target._pendingCalls++;
        Push(GameTime.TimeValue + Math.Max(0f, delay), slot);
    }

    internal void Cancel(Behaviour target, string? methodName)
    {
        if (target._pendingCalls == 0)
        {
            return;
        }

        RemoveWhere(target, methodName);
    }

    // Takes out the calls of a behaviour (of one name, or all), or with no behaviour the calls of
    // destroyed ones; both stores keep their order.
    private void RemoveWhere(Behaviour? target, string? methodName)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Node n = _heap[i];
            if (!Drop(n.Slot, target, methodName))
            {
                _heap[kept++] = n;
            }
        }

        if (kept != _count)
        {
            _count = kept;
            for (int i = (_count - 2) >> 2; i >= 0; i--)
            {
                SiftDown(i, _heap[i]);
            }
        }

        int mask = _run.Length - 1;
        int write = 0;
        for (int i = 0; i < _runCount; i++)
        {
            Node n = _run[(_runHead + i) & mask];
            if (!Drop(n.Slot, target, methodName))
            {
                _run[(_runHead + write++) & mask] = n;
            }
        }

        _runCount = write;

        write = 0;
        for (int i = 0; i < _held.Count; i++)
        {
            if (!Drop(_held[i].Slot, target, methodName))
            {
                _held[write++] = _held[i];
            }
        }

        _held.RemoveRange(write, _held.Count - write);
    }

    private bool Drop(int slot, Behaviour? target, string? methodName)
    {
        ref Call c = ref _slots[slot];
        bool drop = target is null
            ? c.Target.IsDestroyed
            : ReferenceEquals(c.Target, target) && (methodName is null || c.Method.Name == methodName);
        if (drop)
        {
            c.Target._pendingCalls--;
            FreeSlot(slot);
        }

        return drop;
    }

    internal bool IsPending(Behaviour target, string methodName)
    {
        if (target._pendingCalls == 0)
        {
            return false;
        }

        for (int i = 0; i < _slotsUsed; i++)
        {
            ref Call c = ref _slots[i];
            if (ReferenceEquals(c.Target, target) && c.Method.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the calls of destroyed behaviours (after a scene switch).</summary>
    internal void Prune() => RemoveWhere(null, null);

    internal void Clear()
    {
        for (int i = 0; i < _slotsUsed; i++)
        {
            if (_slots[i].Target is { } target)
            {
                target._pendingCalls = 0;
            }
        }

        _count = 0;
        _runCount = 0;
        _held.Clear();
        Array.Clear(_slots, 0, _slotsUsed);
        _slotsUsed = 0;
        _freeCount = 0;
    }

    /// <summary>
    /// Runs the calls that are due, each at most once per frame, in due order: those due when the
    /// frame's turn came, not the ones scheduled meanwhile (they wait for the next frame).
    /// </summary>
    internal void Tick()
    {
        double now = GameTime.TimeValue + World.TimeEpsilon;
        try
        {
            RunDue(now, GameTime.FrameCount);
        }
        finally
        {
            for (int i = 0; i < _held.Count; i++)
            {
                Push(_held[i].Due, _held[i].Slot);
            }

            _held.Clear();
        }
    }

    // The loop keeps clear of exception handling (each call is guarded on its own, out of line), so
    // its locals stay in registers.
    private void RunDue(double now, int frame)
    {
        while (true)
        {
            Node n;
            if (_runCount > 0 && (_count == 0 || Before(_run[_runHead], _heap[0])))
            {
                n = _run[_runHead];
                if (n.Due > now)
                {
                    return;
                }

                _runHead = (_runHead + 1) & (_run.Length - 1);
                _runCount--;
            }
            else if (_count > 0)
            {
                n = _heap[0];
                if (n.Due > now)
                {
                    return;
                }

                Pop();
            }
            else
            {
                return;
            }

            ref Call c = ref _slots[n.Slot];
            if (c.NotBeforeFrame > frame)
            {
                _held.Add(n); // scheduled this frame: runs from the next one
                continue;
            }

            // Read out first: a call may take slots and grow the array.
            Behaviour target = c.Target;
            NamedCall method = c.Method;
            if (c.Interval >= 0f && !target.IsDestroyed)
            {
                c.NotBeforeFrame = frame + 1;
                Push(n.Due + c.Interval, n.Slot); // pending again before it runs
            }
            else
            {
                target._pendingCalls--;
                FreeSlot(n.Slot);
                if (target.IsDestroyed)
                {
                    continue;
                }
            }

            Run(method, target);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Run(NamedCall method, Behaviour target)
    {
        try
        {
            method.Call(target);
        }
        catch (Exception ex) when (ex is not ComponentException)
        {
            _world.ReportError(target, method.Name, ex);
        }
    }

    // ---- slots ---------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TakeSlot()
    {
        if (_freeCount > 0)
        {
            return _freeSlots[--_freeCount];
        }

        if (_slotsUsed == _slots.Length)
        {
            GrowSlots();
        }

        return _slotsUsed++;
    }

    private void GrowSlots()
    {
        Array.Resize(ref _slots, _slotsUsed * 2);
        Array.Resize(ref _freeSlots, _slotsUsed * 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FreeSlot(int slot)
    {
        _slots[slot] = default;
        _freeSlots[_freeCount++] = slot;
    }

    // ---- the heap (four children a node, the earliest at the root) and the in-order queue ---

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(in Node a, in Node b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(double due, int slot)
    {
        var node = new Node { Due = due, Order = _nextOrder++, Slot = slot };
        Node[] run = _run;
        int count = _runCount;
        if (count == 0 || due >= run[(_runHead + count - 1) & (run.Length - 1)].Due)
        {
            // Later than everything queued, and put in last: the queue stays in order.
            if (count == run.Length)
            {
                run = GrowRun();
            }

            run[(_runHead + count) & (run.Length - 1)] = node;
            _runCount = count + 1;
            return;
        }

        PushOnHeap(node);
    }

    private Node[] GrowRun()
    {
        int mask = _run.Length - 1;
        var grown = new Node[_run.Length * 2];
        for (int i = 0; i < _runCount; i++)
        {
            grown[i] = _run[(_runHead + i) & mask];
        }

        _run = grown;
        _runHead = 0;
        return grown;
    }

    private void PushOnHeap(Node node)
    {
        if (_count == _heap.Length)
        {
            Array.Resize(ref _heap, _count * 2);
        }

        int hole = _count++;
        while (hole > 0)
        {
            int parent = (hole - 1) >> 2;
            if (!Before(node, _heap[parent]))
            {
                break;
            }

            _heap[hole] = _heap[parent];
            hole = parent;
        }

        _heap[hole] = node;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pop()
    {
        int last = --_count;
        if (last > 0)
        {
            SiftDown(0, _heap[last]);
        }
    }

    private void SiftDown(int hole, Node node)
    {
        Node[] heap = _heap;
        int count = _count;
        while (true)
        {
            int first = (hole << 2) + 1;
            if (first >= count)
            {
                break;
            }

            int best = first;
            int end = Math.Min(first + 4, count);
            for (int c = first + 1; c < end; c++)
            {
                if (Before(heap[c], heap[best]))
                {
                    best = c;
                }
            }

            if (!Before(heap[best], node))
            {
                break;
            }

            heap[hole] = heap[best];
            hole = best;
        }

        heap[hole] = node;
    }

    // The last name a behaviour invoked is kept on it, matched by reference (names are nearly always
    // the same literal, from nameof); any other name goes through the tables.
    private static NamedCall? ResolveAndRemember(Behaviour target, string name)
    {
        NamedCall? call = ResolveNamed(target.GetType(), name);
        if (call is not null)
        {
            target._invokeName = name;
            target._invokeCall = call;
        }

        return call;
    }

    internal static Action<Behaviour>? Resolve(Type type, string name) => ResolveNamed(type, name)?.Call;

    private static NamedCall? ResolveNamed(Type type, string name)
    {
        // Names are nearly always the same literal (nameof), so the last few of each type are checked
        // by reference before the shared table hashes the string.
        NameCache cache = NameCaches.GetOrAdd(type, static _ => new NameCache());
        NamedCall? found = cache.Find(name);
        if (found is not null)
        {
            return found;
        }

        NamedCall? call = Methods.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));
        if (call is not null)
        {
            cache.Remember(name, call);
        }

        return call;
    }

    private static NamedCall? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m is not null && m.ReturnType == typeof(void))
            {
                MethodInfo make = typeof(DelayedCallRunner).GetMethod(nameof(MakeCaller), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t);
                return new NamedCall((Action<Behaviour>)make.Invoke(null, [m])!, name);
            }
        }

        return null;
    }

    private static Action<Behaviour> MakeCaller<T>(MethodInfo method)
        where T : Behaviour
    {
        Action<T> open = method.CreateDelegate<Action<T>>();
        return b => open((T)b);
    }

    /// <summary>The last names resolved for one type, matched by reference.</summary>
    private sealed class NameCache
    {
        private const int Size = 8;
        private readonly string?[] _names = new string?[Size];
        private readonly NamedCall?[] _calls = new NamedCall?[Size];
        private int _next;

        public NamedCall? Find(string name)
        {
            lock (_names)
            {
                for (int i = 0; i < Size; i++)
                {
                    if (ReferenceEquals(_names[i], name))
                    {
                        return _calls[i];
                    }
                }
            }

            return null;
        }

        public void Remember(string name, NamedCall call)
        {
            lock (_names)
            {
                _names[_next] = name;
                _calls[_next] = call;
                _next = (_next + 1) % Size;
            }
        }
    }

    private struct Node
    {
        public double Due;
        public long Order;
        public int Slot;
    }

    /// <summary>A method found by name, and the name, shared by every call of it.</summary>
    internal sealed class NamedCall(Action<Behaviour> call, string name)
    {
        public readonly Action<Behaviour> Call = call;
        public readonly string Name = name;
    }

    private struct Call
    {
        public Behaviour Target;
        public NamedCall Method;
        public float Interval;
        public int NotBeforeFrame;
    }
}
