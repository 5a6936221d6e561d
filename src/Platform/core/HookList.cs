namespace Duskport.Platform.Core;

/// <summary>
/// The behaviours that receive one per-frame hook, in registration order. Removal leaves a hole
/// that is closed after the pass, so the list can change while it is being walked.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour?> _items = [];
    private readonly SlotAccessor _slot;
    private int _holes;
    private int _walking;

    public HookList(SlotAccessor slot) => _slot = slot;

    public delegate ref int SlotAccessor(Behaviour b);

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot >= 0)
        {
            return;
        }

        slot = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref _slot(b);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_walking == 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            Behaviour? b = _items[i];
            if (b is not null)
            {
                _slot(b) = -1;
            }
        }

        _items.Clear();
        _holes = 0;
    }

    /// <summary>
    /// Walks the behaviours registered when the pass began. The invoker is a struct so the hook
    /// call is direct, not through a delegate.
    /// </summary>
    public void Run<TInvoker>(World world, string hookName)
        where TInvoker : struct, IHookInvoker
    {
        TInvoker call = default;
        _walking++;
        try
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                Behaviour? b = _items[i];
                if (b is null || b._stage != LifecycleStage.Started || !b._live)
                {
                    continue;
                }

                try
                {
                    call.Invoke(b);
                }
                catch (Exception ex) when (ex is not ComponentException)
                {
                    world.ReportError(b, hookName, ex);
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0)
            {
                Compact();
            }
        }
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

        int w = 0;
        for (int r = 0; r < _items.Count; r++)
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

        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
