namespace Duskport.Platform.Physics;

/// <summary>
/// One array holding every trigger's static neighbours, each trigger owning a run of it. A trigger
/// that gathers again appends a new run and leaves its old one behind; when the array is full the
/// live runs are copied together into a second array of the same size, so the arena stops growing
/// (and allocating) once it has room for twice what the triggers hold at their most. Beside each entry
/// lies the trigger travel up to which it is known to stay apart from its trigger (kept apart from the
/// entries, so the pass over a moving trigger's neighbours reads only these for the far ones).
/// </summary>
internal sealed class NeighbourArena
{
    private StaticNeighbour[] _items = new StaticNeighbour[256];
    private StaticNeighbour[] _spare = new StaticNeighbour[256];
    private double[] _apartUntil = new double[256];
    private double[] _spareApartUntil = new double[256];
    private int _used;

    public Span<StaticNeighbour> Of(Collider trigger) => _items.AsSpan(trigger._nearStart, trigger._nearCount);

    /// <summary>For each of the trigger's neighbours, the trigger travel below which the two stay apart (-infinity: test it).</summary>
    public Span<double> ApartUntilOf(Collider trigger) => _apartUntil.AsSpan(trigger._nearStart, trigger._nearCount);

    /// <summary>
    /// Starts a new run for <paramref name="trigger"/> with room for <paramref name="count"/> entries;
    /// <paramref name="triggers"/> are the triggers whose runs are still live.
    /// </summary>
    public void Begin(Collider trigger, int count, List<Collider> triggers)
    {
        trigger._nearCount = 0;
        if (_used + count > _items.Length)
        {
            Compact(count, triggers);
        }

        trigger._nearStart = _used;
    }

    public void Add(Collider trigger, in StaticNeighbour entry)
    {
        _apartUntil[_used] = double.NegativeInfinity;
        _items[_used++] = entry;
        trigger._nearCount++;
    }

    private void Compact(int count, List<Collider> triggers)
    {
        int live = 0;
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider c = triggers[i];
            if (c._jbody is not null && c._nearVersion >= 0)
            {
                live += c._nearCount;
            }
        }

        if ((live + count) * 2 > _items.Length)
        {
            int size = Math.Max(_items.Length * 2, (live + count) * 2);
            Array.Resize(ref _items, size);
            _spare = new StaticNeighbour[size];
            Array.Resize(ref _apartUntil, size);
            _spareApartUntil = new double[size];
        }

        int at = 0;
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider c = triggers[i];
            if (c._jbody is null || c._nearVersion < 0 || c._nearCount == 0)
            {
                continue;
            }

            Array.Copy(_items, c._nearStart, _spare, at, c._nearCount);
            Array.Copy(_apartUntil, c._nearStart, _spareApartUntil, at, c._nearCount);
            c._nearStart = at;
            at += c._nearCount;
        }

        Array.Clear(_items);
        (_items, _spare) = (_spare, _items);
        (_apartUntil, _spareApartUntil) = (_spareApartUntil, _apartUntil);
        _used = at;
    }
}
