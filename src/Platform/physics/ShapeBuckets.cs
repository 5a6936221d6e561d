using System.Runtime.InteropServices;

namespace Duskport.Platform.Physics;

/// <summary>
/// Shape boxes sorted into one list per layer, each list ordered along X, so a query looks only at the
/// layers it may meet and, in each, only at the boxes that can reach its span along X. Filled again
/// every trigger pass.
/// </summary>
internal sealed class ShapeBuckets
{
    private readonly List<ShapeBox>[] _layers = CreateLayers();
    private readonly float[] _widest = new float[32];

    /// <summary>A bit for every layer that holds at least one box.</summary>
    public uint Occupied { get; private set; }

    /// <summary>How many boxes the lists hold together.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        uint used = Occupied;
        while (used != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(used);
            used &= used - 1;
            _layers[layer].Clear();
            _widest[layer] = 0f;
        }

        Occupied = 0;
    }

    public void Add(int layer, in ShapeBox box)
    {
        _layers[layer].Add(box);
        Count++;
        _widest[layer] = MathF.Max(_widest[layer], box.Box.Max.X - box.Box.Min.X);
        Occupied |= 1u << layer;
    }

    /// <summary>
    /// Orders every layer's boxes by where they start along X (ties by collider, so the order never
    /// depends on the filling); by insertion when they came in <paramref name="nearlySorted"/>.
    /// </summary>
    public void Sort(bool nearlySorted = false)
    {
        uint used = Occupied;
        while (used != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(used);
            used &= used - 1;
            Span<ShapeBox> boxes = CollectionsMarshal.AsSpan(_layers[layer]);
            if (nearlySorted)
            {
                InsertionSort(boxes);
            }
            else
            {
                SortByStart(boxes);
            }
        }
    }

    /// <summary>
    /// Writes the colliders of the boxes, layer by layer in their order, over <paramref name="order"/>;
    /// false (and nothing written) when the lists hold a different number of boxes.
    /// </summary>
    public bool CopyOrderTo(List<Collider> order)
    {
        if (order.Count != Count)
        {
            return false;
        }

        int k = 0;
        uint used = Occupied;
        while (used != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(used);
            used &= used - 1;
            foreach (ref readonly ShapeBox box in CollectionsMarshal.AsSpan(_layers[layer]))
            {
                order[k++] = box.Collider;
            }
        }

        return true;
    }

    public Span<ShapeBox> Layer(int layer) => CollectionsMarshal.AsSpan(_layers[layer]);

    /// <summary>The first box of a layer that starts late enough along X to reach <paramref name="minX"/>.</summary>
    public int FirstReaching(int layer, float minX)
    {
        ReadOnlySpan<ShapeBox> boxes = CollectionsMarshal.AsSpan(_layers[layer]);
        float from = minX - _widest[layer];
        int lo = 0;
        int hi = boxes.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (boxes[mid].Box.Min.X < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private static List<ShapeBox>[] CreateLayers()
    {
        var layers = new List<ShapeBox>[32];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = [];
        }

        return layers;
    }

    /// <summary>Quicksort with insertion sort for short runs, in place, without the allocation of a boxed comparer.</summary>
    private static void SortByStart(Span<ShapeBox> boxes)
    {
        while (boxes.Length > 16)
        {
            int last = boxes.Length - 1;
            int mid = last >> 1;
            if (Before(in boxes[mid], in boxes[0]))
            {
                Swap(boxes, 0, mid);
            }

            if (Before(in boxes[last], in boxes[0]))
            {
                Swap(boxes, 0, last);
            }

            if (Before(in boxes[last], in boxes[mid]))
            {
                Swap(boxes, mid, last);
            }

            ShapeBox pivot = boxes[mid];
            int i = 0;
            int j = last;
            while (i <= j)
            {
                while (Before(in boxes[i], in pivot))
                {
                    i++;
                }

                while (Before(in pivot, in boxes[j]))
                {
                    j--;
                }

                if (i <= j)
                {
                    Swap(boxes, i, j);
                    i++;
                    j--;
                }
            }

            // Recurse into the shorter side, loop over the longer.
            if (j + 1 < boxes.Length - i)
            {
                SortByStart(boxes[..(j + 1)]);
                boxes = boxes[i..];
            }
            else
            {
                SortByStart(boxes[i..]);
                boxes = boxes[..(j + 1)];
            }
        }

        InsertionSort(boxes);
    }

    private static void InsertionSort(Span<ShapeBox> boxes)
    {
        for (int i = 1; i < boxes.Length; i++)
        {
            if (!Before(in boxes[i], in boxes[i - 1]))
            {
                continue; // already in place: no copy of the box
            }

            ShapeBox box = boxes[i];
            int k = i;
            while (k > 0 && Before(in box, in boxes[k - 1]))
            {
                boxes[k] = boxes[k - 1];
                k--;
            }

            boxes[k] = box;
        }
    }

    private static bool Before(in ShapeBox a, in ShapeBox b)
        => a.Box.Min.X < b.Box.Min.X || (a.Box.Min.X == b.Box.Min.X && a.Collider._id < b.Collider._id);

    private static void Swap(Span<ShapeBox> boxes, int a, int b) => (boxes[a], boxes[b]) = (boxes[b], boxes[a]);
}
