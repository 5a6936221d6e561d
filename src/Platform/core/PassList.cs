namespace Duskport.Platform.Core;

/// <summary>
/// A list walked once or more a frame that may change during the walk, as the hook lists may: an
/// item added during a pass waits for the next one (and takes its place by order after the pass), an item removed is skipped at once and its hole
/// closed after the pass. Items keep the order they were added in, or ascending <c>order</c> where given.
/// </summary>
internal sealed class PassList<T>
    where T : class
{
    private readonly List<T?> _items = [];
    private readonly List<int> _orders = [];
    private int _holes;
    private int _walking;
    private bool _unsorted;

    public int Count => _items.Count - _holes;

    public bool Contains(T item) => _items.Contains(item);

    /// <summary>Adds the item after every item of the same or a lower order.</summary>
    public void Add(T item, int order = 0)
    {
        int at = _items.Count;
        if (_walking == 0)
        {
            while (at > 0 && _orders[at - 1] > order)
            {
                at--;
            }
        }
        else
        {
            _unsorted |= at > 0 && _orders[at - 1] > order; // put in its place after the pass
        }

        _items.Insert(at, item);
        _orders.Insert(at, order);
    }

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        _items[i] = null;
        _holes++;
        if (_walking == 0)
        {
            Compact();
        }
    }

    /// <summary>The item at a place of the walk, or null where one was removed during it.</summary>
    public T? this[int index] => _items[index];

    /// <summary>Starts a walk; returns how many places it covers (items added meanwhile come after).</summary>
    public int BeginPass()
    {
        _walking++;
        return _items.Count;
    }

    public void EndPass()
    {
        _walking--;
        if (_walking == 0 && _holes > 0)
        {
            Compact();
        }

        if (_walking == 0 && _unsorted)
        {
            SortByOrder();
        }
    }

    // Stable insertion sort: only items added during a pass are out of place.
    private void SortByOrder()
    {
        _unsorted = false;
        for (int i = 1; i < _items.Count; i++)
        {
            T? item = _items[i];
            int order = _orders[i];
            int k = i - 1;
            while (k >= 0 && _orders[k] > order)
            {
                _items[k + 1] = _items[k];
                _orders[k + 1] = _orders[k];
                k--;
            }

            _items[k + 1] = item;
            _orders[k + 1] = order;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _orders.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            if (_items[read] is { } item)
            {
                _items[write] = item;
                _orders[write] = _orders[read];
                write++;
            }
        }

        _items.RemoveRange(write, _items.Count - write);
        _orders.RemoveRange(write, _orders.Count - write);
        _holes = 0;
    }
}
