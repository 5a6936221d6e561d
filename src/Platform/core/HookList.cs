namespace Duskport.Platform.Core;

/// <summary>
/// The behaviours that receive one per-frame hook, in registration order. Removal leaves a hole
/// that is closed before the next pass, so the list can change while it is being walked and the
/// removals of a frame are closed up in one sweep that starts at the first hole.
/// </summary>
internal sealed class HookList
{
    // A bare array rather than a List so the per-frame walk is a plain indexed loop.
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private readonly SlotAccessor _slot;

    // Arrays outgrown while a pass was walking them: that pass still reads them, so a removal must
    // reach them too. Emptied when the last pass ends.
    private readonly List<Behaviour?[]> _outgrown = [];

    // Behaviours removed while a pass walked the list, by their place, so an error can still name one
    // that removed itself before it threw. Emptied when the last pass ends; made roomy, so the deaths
    // of a crowd in one frame do not grow it.
    private readonly List<(int Slot, Behaviour Behaviour)> _removedInPass = new(256);
    private int _holes;

    // The lowest place left empty since the last sweep: the places before it need no move.
    private int _firstHole = int.MaxValue;
    private int _walking;

    public HookList(SlotAccessor slot) => _slot = slot;

    public delegate ref int SlotAccessor(Behaviour b);

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot >= 0)
        {
            return;
        }

        if (_count == _items.Length && _walking == 0 && _holes > 0)
        {
            Compact(); // a list that seldom runs (pause listeners) closes its holes before it grows
        }

        if (_count == _items.Length)
        {
            if (_walking > 0)
            {
                _outgrown.Add(_items);
            }

            Array.Resize(ref _items, _count * 2);
        }

        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        for (int i = 0; i < _outgrown.Count; i++)
        {
            if (slot < _outgrown[i].Length)
            {
                _outgrown[i][slot] = null;
            }
        }

        if (_walking > 0)
        {
            _removedInPass.Add((slot, b));
        }

        if (slot < _firstHole)
        {
            _firstHole = slot;
        }

        slot = -1;
        _holes++;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            Behaviour? b = _items[i];
            if (b is not null)
            {
                _slot(b) = -1;
            }
        }

        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>
    /// Walks the behaviours registered when the pass began. The invoker is a struct so the hook
    /// call is direct, not through a delegate.
    /// </summary>
    public void Run<TInvoker>(World world, string hookName)
        where TInvoker : struct, IHookInvoker
    {
        if (_walking == 0 && _holes > 0)
        {
            Compact();
        }

        _walking++;
        try
        {
            // The array and count as the pass began: behaviours added meanwhile wait for the next pass
            // (a resize copies into a new array, so this one still holds the first count entries), and
            // one removed meanwhile reads as null in both. The walk resumes after a behaviour that threw.
            Behaviour?[] items = _items;
            int count = _count;
            int at = 0;
            while (at < count)
            {
                try
                {
                    Walk<TInvoker>(items, count, ref at);
                }
                catch (Exception ex) when (ex is not ComponentException)
                {
                    world.ReportError(items[at] ?? RemovedDuringPass(at), hookName, ex);
                    at++;
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0)
            {
                _outgrown.Clear();
                _removedInPass.Clear();
                if (_holes > 0)
                {
                    Compact();
                }
            }
        }
    }

    // The loop lives apart from the exception guard so its locals stay in registers; it only writes
    // down the place of each call, for the guard to report the behaviour there and resume after it.
    private static void Walk<TInvoker>(Behaviour?[] items, int count, ref int at)
        where TInvoker : struct, IHookInvoker
    {
        TInvoker call = default;
        for (int i = at; i < count; i++)
        {
            Behaviour? b = items[i];
            if (b is null || b._stage != LifecycleStage.Started || !b._live)
            {
                continue;
            }

            at = i;
            call.Invoke(b);
        }

        at = count;
    }

    // A behaviour that took itself off the list (disabled, deactivated) and then threw.
    private Behaviour RemovedDuringPass(int slot)
    {
        for (int i = _removedInPass.Count - 1; i >= 0; i--)
        {
            if (_removedInPass[i].Slot == slot)
            {
                return _removedInPass[i].Behaviour;
            }
        }

        throw new InvalidOperationException("A hook failed at an empty place of its list.");
    }

    /// <summary>Calls one hook of a behaviour.</summary>
    public interface IHookInvoker
    {
        void Invoke(Behaviour b);
    }

    public struct UpdateHook : IHookInvoker
    {
        public readonly void Invoke(Behaviour b) => b.CallOnUpdate();
    }

    public struct FixedUpdateHook : IHookInvoker
    {
        public readonly void Invoke(Behaviour b) => b.CallOnFixedUpdate();
    }

    public struct LateUpdateHook : IHookInvoker
    {
        public readonly void Invoke(Behaviour b) => b.CallOnLateUpdate();
    }

    public struct PauseHook : IHookInvoker
    {
        public readonly void Invoke(Behaviour b) => b.CallOnApplicationPause(true);
    }

    public struct ResumeHook : IHookInvoker
    {
        public readonly void Invoke(Behaviour b) => b.CallOnApplicationPause(false);
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int w = _firstHole;
        for (int r = _firstHole; r < _count; r++)
        {
            Behaviour? b = _items[r];
            if (b is null)
            {
                continue;
            }

            _items[w] = b;
            _slot(b) = w;
            w++;
        }

        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
