using System.Collections.Concurrent;
using System.Reflection;
using Duskport.Platform.Services;

namespace Duskport.Platform.Core;

/// <summary>
/// Delayed calls by method name (Invoke, InvokeRepeating). The method is looked up once per type
/// and name and kept as a delegate; calls wait on game time and run whatever the active state,
/// until their behaviour is destroyed.
/// </summary>
public sealed class DelayedCallRunner
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Methods = new();
    private static readonly ConcurrentDictionary<Type, NameCache> NameCaches = new();

    private readonly World _world;

    // Kept in due order; equal due times keep the order they were scheduled in.
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _batch = [];
    private readonly List<Entry> _held = [];
    private readonly HashSet<long> _cancelled = [];
    private long _nextId;
    private bool _ticking;

    internal DelayedCallRunner(World world) => _world = world;

    public int Count => _entries.Count;

    internal void Schedule(Behaviour target, string methodName, float delay, float interval)
    {
        Action<Behaviour>? call = Resolve(target.GetType(), methodName);
        if (call is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no method without arguments named \"{methodName}\".");
            return;
        }

        if (target.IsDestroyed)
        {
            return;
        }

        Insert(new Entry
        {
            Target = target,
            Call = call,
            MethodName = methodName,
            Id = ++_nextId,
            Due = GameTime.TimeValue + Math.Max(0f, delay),
            Interval = interval,
            NotBeforeFrame = GameTime.FrameCount + 1,
        });
    }

    internal void Cancel(Behaviour target, string? methodName)
    {
        if (_ticking)
        {
            // Calls of this frame's batch that are cancelled by an earlier call must not run.
            for (int i = 0; i < _batch.Count; i++)
            {
                Entry b = _batch[i];
                if (ReferenceEquals(b.Target, target) && (methodName is null || b.MethodName == methodName))
                {
                    _cancelled.Add(b.Id);
                }
            }
        }

        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (ReferenceEquals(e.Target, target) && (methodName is null || e.MethodName == methodName))
            {
                _entries.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Behaviour target, string methodName)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Target, target) && _entries[i].MethodName == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the calls of destroyed behaviours (after a scene switch).</summary>
    internal void Prune() => _entries.RemoveAll(static e => e.Target.IsDestroyed);

    internal void Clear() => _entries.Clear();

    /// <summary>Runs the calls that are due, each at most once per frame, in due order.</summary>
    internal void Tick()
    {
        double now = GameTime.TimeValue + World.TimeEpsilon;
        int frame = GameTime.FrameCount;
        int prefix = 0;
        while (prefix < _entries.Count && _entries[prefix].Due <= now)
        {
            prefix++;
        }

        if (prefix == 0)
        {
            return;
        }

        _batch.Clear();
        _held.Clear();
        for (int i = 0; i < prefix; i++)
        {
            Entry e = _entries[i];
            if (e.NotBeforeFrame > frame)
            {
                _held.Add(e); // scheduled this frame: runs from the next one
            }
            else if (!e.Target.IsDestroyed)
            {
                _batch.Add(e);
            }
        }

        _entries.RemoveRange(0, prefix);
        for (int i = 0; i < _held.Count; i++)
        {
            Insert(_held[i]);
        }

        _ticking = true;
        try
        {
            for (int i = 0; i < _batch.Count; i++)
            {
                Entry e = _batch[i];
                if (_cancelled.Count > 0 && _cancelled.Contains(e.Id))
                {
                    continue;
                }

                if (e.Interval >= 0f)
                {
                    e.Due += e.Interval;
                    e.NotBeforeFrame = frame + 1;
                    Insert(e);
                }

                if (e.Target.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    e.Call(e.Target);
                }
                catch (Exception ex) when (ex is not ComponentException)
                {
                    _world.ReportError(e.Target, e.MethodName, ex);
                }
            }
        }
        finally
        {
            _ticking = false;
            _cancelled.Clear();
            _batch.Clear();
        }
    }

    private void Insert(Entry entry)
    {
        int lo = 0;
        int hi = _entries.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_entries[mid].Due <= entry.Due)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _entries.Insert(lo, entry);
    }

    internal static Action<Behaviour>? Resolve(Type type, string name)
    {
        // Names are nearly always the same literal (nameof), so the last few of each type are checked
        // by reference before the shared table hashes the string.
        NameCache cache = NameCaches.GetOrAdd(type, static _ => new NameCache());
        Action<Behaviour>? found = cache.Find(name);
        if (found is not null)
        {
            return found;
        }

        Action<Behaviour>? call = Methods.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));
        if (call is not null)
        {
            cache.Remember(name, call);
        }

        return call;
    }

    private static Action<Behaviour>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m is not null && m.ReturnType == typeof(void))
            {
                MethodInfo make = typeof(DelayedCallRunner).GetMethod(nameof(MakeCaller), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t);
                return (Action<Behaviour>)make.Invoke(null, [m])!;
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
        private readonly Action<Behaviour>?[] _calls = new Action<Behaviour>?[Size];
        private int _next;

        public Action<Behaviour>? Find(string name)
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

        public void Remember(string name, Action<Behaviour> call)
        {
            lock (_names)
            {
                _names[_next] = name;
                _calls[_next] = call;
                _next = (_next + 1) % Size;
            }
        }
    }

    private struct Entry
    {
        public long Id;
        public Behaviour Target;
        public Action<Behaviour> Call;
        public string MethodName;
        public double Due;
        public float Interval;
        public int NotBeforeFrame;
    }
}
