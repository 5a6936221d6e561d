using System.Numerics;

namespace Duskport.Platform.Navigation;

/// <summary>
/// A* over a walk grid (eight moves, never across a blocked corner, octile distance to the goal), then
/// cut short wherever the walker can see further along; keeps its buffers between queries.
/// </summary>
public sealed class PathFinder
{
    public const int DefaultMaxExpansions = 32768;
    public const int DefaultSnapRadius = 8;

    private const float Diagonal = 1.41421356f;
    private const int Closed = -1;
    private const float TieBreak = 1.001f;

    private int[] _stamp = [];
    private int[] _parent = [];
    private int[] _heapIndex = [];
    private float[] _g = [];
    private HeapEntry[] _heap = [];
    private int[] _cells = [];
    private Vector3[] _points = [];
    private int _heapCount;
    private int _generation;

    /// <summary>Cells a query may take off the open list before it gives up.</summary>
    public int MaxExpansions { get; set; } = DefaultMaxExpansions;

    /// <summary>How many cells away a start or goal inside an obstacle looks for walkable ground.</summary>
    public int SnapRadius { get; set; } = DefaultSnapRadius;

    /// <summary>Cells the last query expanded.</summary>
    public int LastExpansions { get; private set; }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> and writes the corners into
    /// <paramref name="path"/>: first the start itself, last the goal (or the nearest walkable cell to
    /// it). The list is left empty unless the result is <see cref="PathStatus.Found"/>.
    /// </summary>
    public PathStatus FindPath(WalkGrid grid, Vector3 start, Vector3 goal, List<Vector3> path)
    {
        path.Clear();
        LastExpansions = 0;
        int snap = Math.Max(0, SnapRadius);
        if (!grid.TryFindNearestWalkable(start, snap, out int sx, out int sz))
        {
            return PathStatus.NoStart;
        }
        int startCell = grid.Index(sx, sz);
        int[] regions = grid.Regions();
        // A goal inside an obstacle goes to the nearest ground the start can reach, if there is any; a
        // goal on open ground stays where it is, reachable or not.
        bool goalOnGround = grid.WorldToCell(goal, out int gx, out int gz) && grid.IsWalkable(gx, gz);
        if (!goalOnGround
            && !grid.TryFindNearestWalkable(goal, snap, regions[startCell], out gx, out gz)
            && !grid.TryFindNearestWalkable(goal, snap, out gx, out gz))
        {
            return PathStatus.NoGoal;
        }
        int goalCell = grid.Index(gx, gz);
        if (regions[goalCell] != regions[startCell])
        {
            return PathStatus.Unreachable;
        }
        EnsureCapacity(grid.CellCount);
        var status = Search(grid, startCell, goalCell);
        if (status != PathStatus.Found)
        {
            return status;
        }
        WritePath(grid, start, goal, startCell, goalCell, path);
        return PathStatus.Found;
    }

    private void EnsureCapacity(int cells)
    {
        if (_stamp.Length >= cells)
        {
            return;
        }
        _stamp = new int[cells];
        _parent = new int[cells];
        _heapIndex = new int[cells];
        _g = new float[cells];
        _heap = new HeapEntry[cells];
        _cells = new int[cells];
        _points = new Vector3[cells + 2];
        _generation = 0;
    }

    private PathStatus Search(WalkGrid grid, int startCell, int goalCell)
    {
        // A new generation marks every cell unvisited without touching the arrays.
        if (_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 0;
        }
        int gen = ++_generation;
        int width = grid.Width;
        int height = grid.Height;
        int goalX = goalCell % width;
        int goalZ = goalCell / width;
        _heapCount = 0;
        _stamp[startCell] = gen;
        _g[startCell] = 0f;
        _parent[startCell] = -1;
        Push(startCell, Heuristic(startCell % width, startCell / width, goalX, goalZ));

        bool[] walkable = grid.WalkableCells;
        int cap = Math.Max(1, MaxExpansions);
        int expansions = 0;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (current == goalCell)
            {
                LastExpansions = expansions;
                return PathStatus.Found;
            }
            if (expansions >= cap)
            {
                LastExpansions = expansions;
                return PathStatus.LimitReached;
            }
            expansions++;
            int cx = current % width;
            int cz = current / width;
            float gCurrent = _g[current];
            for (int dz = -1; dz <= 1; dz++)
            {
                int nz = cz + dz;
                if ((uint)nz >= (uint)height)
                {
                    continue;
                }
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx;
                    if ((dx == 0 && dz == 0) || (uint)nx >= (uint)width)
                    {
                        continue;
                    }
                    int next = nz * width + nx;
                    if (!walkable[next])
                    {
                        continue;
                    }
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!walkable[cz * width + nx] || !walkable[nz * width + cx]))
                    {
                        continue;
                    }
                    float g = gCurrent + (diagonal ? Diagonal : 1f);
                    if (_stamp[next] != gen)
                    {
                        _stamp[next] = gen;
                        _g[next] = g;
                        _parent[next] = current;
                        Push(next, g + Heuristic(nx, nz, goalX, goalZ));
                    }
                    else if (_heapIndex[next] != Closed && g < _g[next])
                    {
                        int at = _heapIndex[next];
                        _heap[at].Key += g - _g[next];
                        _g[next] = g;
                        _parent[next] = current;
                        SiftUp(at);
                    }
                }
            }
        }
        LastExpansions = expansions;
        return PathStatus.Unreachable;
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        int dx = Math.Abs(x - goalX);
        int dz = Math.Abs(z - goalZ);
        // Weighted a hair above 1 so that among equal estimates the node nearer the goal goes first
        // (far fewer expansions on open ground, paths at most 0.1% longer).
        return (dx + dz + (Diagonal - 2f) * Math.Min(dx, dz)) * TieBreak;
    }

    private void WritePath(WalkGrid grid, Vector3 start, Vector3 goal, int startCell, int goalCell, List<Vector3> path)
    {
        int count = 0;
        for (int c = goalCell; c >= 0; c = _parent[c])
        {
            _cells[count++] = c;
        }
        Array.Reverse(_cells, 0, count);

        int width = grid.Width;
        var from = OnFloor(grid, start, startCell, start.Y);
        int points = 0;
        for (int k = 1; k < count; k++)
        {
            _points[points++] = grid.CellCenter(_cells[k] % width, _cells[k] / width) with
            {
                Y = FloorY(grid, _cells[k], start.Y),
            };
        }
        grid.WorldToCell(goal, out int gx, out int gz);
        bool goalInItsCell = grid.IsWalkable(gx, gz) && grid.Index(gx, gz) == goalCell;
        if (goalInItsCell)
        {
            // The goal itself rather than its cell's centre, when the goal lies on walkable ground.
            if (points > 0)
            {
                points--;
            }
            _points[points++] = OnFloor(grid, goal, goalCell, goal.Y);
        }
        else if (points == 0)
        {
            _points[points++] = grid.CellCenter(goalCell % width, goalCell / width) with
            {
                Y = FloorY(grid, goalCell, start.Y),
            };
        }

        path.Add(from);
        var anchor = from;
        int i = 0;
        if (!grid.HasLineOfSight(anchor, _points[0]))
        {
            // Leave the start through its own cell's centre: from off centre, or from a start inside an
            // obstacle, the straight line to the next corner could clip a blocked cell.
            var centre = grid.CellCenter(startCell % width, startCell / width) with
            {
                Y = FloorY(grid, startCell, start.Y),
            };
            if (Vector3.DistanceSquared(centre, anchor) > 1e-8f)
            {
                path.Add(centre);
                anchor = centre;
            }
        }
        while (i < points)
        {
            int j = i;
            while (j + 1 < points && grid.HasLineOfSight(anchor, _points[j + 1]))
            {
                j++;
            }
            path.Add(_points[j]);
            anchor = _points[j];
            i = j + 1;
        }
    }

    private static Vector3 OnFloor(WalkGrid grid, Vector3 point, int cell, float fallback) =>
        point with { Y = FloorY(grid, cell, fallback) };

    private static float FloorY(WalkGrid grid, int cell, float fallback)
    {
        float y = grid.GetFloor(cell % grid.Width, cell / grid.Width);
        return float.IsNaN(y) ? fallback : y;
    }

    private void Push(int cell, float key)
    {
        int at = _heapCount++;
        Place(at, new HeapEntry(key, cell));
        SiftUp(at);
    }

    private int Pop()
    {
        int top = _heap[0].Cell;
        _heapIndex[top] = Closed;
        _heapCount--;
        if (_heapCount > 0)
        {
            Place(0, _heap[_heapCount]);
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int at)
    {
        var entry = _heap[at];
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            var other = _heap[parent];
            if (entry.Key >= other.Key)
            {
                break;
            }
            Place(at, other);
            at = parent;
        }
        Place(at, entry);
    }

    private void SiftDown(int at)
    {
        var entry = _heap[at];
        int count = _heapCount;
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= count)
            {
                break;
            }
            if (child + 1 < count && _heap[child + 1].Key < _heap[child].Key)
            {
                child++;
            }
            var other = _heap[child];
            if (other.Key >= entry.Key)
            {
                break;
            }
            Place(at, other);
            at = child;
        }
        Place(at, entry);
    }

    // Puts an entry in a heap slot and records the slot for its cell.
    private void Place(int at, HeapEntry entry)
    {
        _heap[at] = entry;
        _heapIndex[entry.Cell] = at;
    }

    private struct HeapEntry(float key, int cell)
    {
        public float Key = key;
        public readonly int Cell = cell;
    }
}
