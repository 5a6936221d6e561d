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

    /// <summary>Walks the behaviours registered when the pass began.</summary>
    public void Run(Action<Behaviour> call, World world, string hookName)
    {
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
                    call(b);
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
