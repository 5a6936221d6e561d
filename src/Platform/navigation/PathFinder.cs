using System.Numerics;

namespace Duskport.Platform.Navigation;

/// <summary>
/// Shortest paths over a walk grid (eight moves, never across a blocked corner): A* with jump points,
/// which runs along open rows, columns and diagonals without queuing their cells and stops only where a
/// side cell can be reached well only through the current one, octile distance to the goal; the path
/// is then cut short wherever the walker can see further along. Keeps its buffers between queries.
/// </summary>
public sealed class PathFinder
{
    // The budget counts every cell a jump runs over (a few times the cells a plain A* queues), so a
    // query reaches as far as a plain A* capped at about 32k expanded cells, for less time.
    public const int DefaultMaxExpansions = 131072;
    public const int DefaultSnapRadius = 8;

    private const float Diagonal = 1.41421356f;
    private const int Closed = -1;
    private const float TieBreak = 1.001f;
    private const int NoJump = -1;
    private const int OutOfBudget = -2;

    // The longest run a jump takes before it stops anyway. Stopping early only adds a node to the open
    // list; unbounded, every diagonal step on wide open ground would scan its rows to the grid's edge.
    private const int MaxRun = 32;

    private int[] _stamp = [];
    private int[] _parent = [];
    private int[] _heapIndex = [];
    private float[] _g = [];
    private HeapEntry[] _heap = [];
    private int[] _cells = [];
    private Vector3[] _points = [];
    private int _heapCount;
    private int _generation;

    // The query in progress.
    private bool[] _walkable = [];
    private int _width;
    private int _height;
    private int _goalX;
    private int _goalZ;
    private int _steps;
    private int _budget;

    /// <summary>Cells a query may step onto before it gives up.</summary>
    public int MaxExpansions { get; set; } = DefaultMaxExpansions;

    /// <summary>How many cells away a start or goal inside an obstacle looks for walkable ground.</summary>
    public int SnapRadius { get; set; } = DefaultSnapRadius;

    /// <summary>Cells the last query stepped onto while searching.</summary>
    public int LastExpansions { get; private set; }

    /// <summary>Cells the last query's smoothing walked (at most) to test lines of sight.</summary>
    public int LastSightCells { get; private set; }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> and writes the corners into
    /// <paramref name="path"/>: first the start itself, last the goal (or the nearest walkable cell to
    /// it). The list is left empty unless the result is <see cref="PathStatus.Found"/>.
    /// </summary>
    public PathStatus FindPath(WalkGrid grid, Vector3 start, Vector3 goal, List<Vector3> path)
    {
        path.Clear();
        LastExpansions = 0;
        LastSightCells = 0;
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
        _width = grid.Width;
        _height = grid.Height;
        _walkable = grid.WalkableCells;
        _goalX = goalCell % _width;
        _goalZ = goalCell / _width;
        _steps = 0;
        _budget = Math.Max(1, MaxExpansions);
        _heapCount = 0;
        _stamp[startCell] = gen;
        _g[startCell] = 0f;
        _parent[startCell] = -1;
        Push(startCell, Heuristic(startCell % _width, startCell / _width, _goalX, _goalZ));

        var status = PathStatus.Unreachable;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (current == goalCell)
            {
                status = PathStatus.Found;
                break;
            }
            if (!ExpandJumpPoint(current, gen))
            {
                status = PathStatus.LimitReached;
                break;
            }
        }
        LastExpansions = _steps;
        _walkable = [];
        return status;
    }

    // Jumps from a cell in every direction an optimal path through it can leave by, given the way it was
    // entered; false when the step budget ran out.
    private bool ExpandJumpPoint(int current, int gen)
    {
        int x = current % _width;
        int z = current / _width;
        int parent = _parent[current];
        if (parent < 0)
        {
            return Jump(current, gen, x, z, 1, 0) && Jump(current, gen, x, z, -1, 0)
                && Jump(current, gen, x, z, 0, 1) && Jump(current, gen, x, z, 0, -1)
                && Jump(current, gen, x, z, 1, 1) && Jump(current, gen, x, z, 1, -1)
                && Jump(current, gen, x, z, -1, 1) && Jump(current, gen, x, z, -1, -1);
        }
        int dx = Math.Sign(x - parent % _width);
        int dz = Math.Sign(z - parent / _width);
        if (dx != 0 && dz != 0)
        {
            // Entered diagonally: nothing behind or beside is cheaper through here than round it.
            return Jump(current, gen, x, z, dx, 0) && Jump(current, gen, x, z, 0, dz)
                && Jump(current, gen, x, z, dx, dz);
        }
        // Entered straight: ahead, and each side whose cell behind is blocked (it cannot be reached
        // more cheaply from there), with the diagonal forward on that side.
        if (!Jump(current, gen, x, z, dx, dz))
        {
            return false;
        }
        int px = dz; // the two sides: (dz, dx) and (-dz, -dx)
        int pz = dx;
        for (int side = 0; side < 2; side++, px = -px, pz = -pz)
        {
            if (Open(x + px, z + pz) && !Open(x + px - dx, z + pz - dz)
                && (!Jump(current, gen, x, z, px, pz) || !Jump(current, gen, x, z, px + dx, pz + dz)))
            {
                return false;
            }
        }
        return true;
    }

    // Follows one direction to the next jump point and records it as a successor; false when the step
    // budget ran out.
    private bool Jump(int current, int gen, int x, int z, int dx, int dz)
    {
        int found = dx != 0 && dz != 0 ? JumpDiagonal(x, z, dx, dz) : JumpStraight(x, z, dx, dz);
        if (found == OutOfBudget)
        {
            return false;
        }
        if (found == NoJump)
        {
            return true;
        }
        int nx = found % _width;
        int nz = found / _width;
        int ax = Math.Abs(nx - x);
        int az = Math.Abs(nz - z);
        float g = _g[current] + Math.Max(ax, az) + (Diagonal - 1f) * Math.Min(ax, az);
        if (_stamp[found] != gen)
        {
            _stamp[found] = gen;
            _g[found] = g;
            _parent[found] = current;
            Push(found, g + Heuristic(nx, nz, _goalX, _goalZ));
        }
        else if (_heapIndex[found] != Closed && g < _g[found])
        {
            int at = _heapIndex[found];
            _heap[at].Key += g - _g[found];
            _g[found] = g;
            _parent[found] = current;
            SiftUp(at);
        }
        return true;
    }

    // Steps along a row or column until the goal, a cell with a side cell that can only be reached well
    // through it, a blocked cell, or the end of the longest run.
    private int JumpStraight(int x, int z, int dx, int dz)
    {
        for (int run = 1; ; run++)
        {
            x += dx;
            z += dz;
            if (!Open(x, z))
            {
                return NoJump;
            }
            if (_steps >= _budget)
            {
                return OutOfBudget;
            }
            _steps++;
            if (x == _goalX && z == _goalZ)
            {
                return z * _width + x;
            }
            if (dx != 0)
            {
                if ((Open(x, z + 1) && !Open(x - dx, z + 1)) || (Open(x, z - 1) && !Open(x - dx, z - 1)))
                {
                    return z * _width + x;
                }
            }
            else if ((Open(x + 1, z) && !Open(x + 1, z - dz)) || (Open(x - 1, z) && !Open(x - 1, z - dz)))
            {
                return z * _width + x;
            }
            if (run == MaxRun)
            {
                return z * _width + x;
            }
        }
    }

    // Steps along a diagonal (never across a blocked corner) until the goal, a blocked step, the end of
    // the longest run, or a cell from which one of the diagonal's two straight parts stops.
    private int JumpDiagonal(int x, int z, int dx, int dz)
    {
        for (int run = 1; ; run++)
        {
            if (!Open(x + dx, z) || !Open(x, z + dz) || !Open(x + dx, z + dz))
            {
                return NoJump;
            }
            x += dx;
            z += dz;
            if (_steps >= _budget)
            {
                return OutOfBudget;
            }
            _steps++;
            if (x == _goalX && z == _goalZ)
            {
                return z * _width + x;
            }
            int across = JumpStraight(x, z, dx, 0);
            if (across == OutOfBudget)
            {
                return OutOfBudget;
            }
            int along = across == NoJump ? JumpStraight(x, z, 0, dz) : across;
            if (along == OutOfBudget)
            {
                return OutOfBudget;
            }
            if (along != NoJump || run == MaxRun)
            {
                return z * _width + x;
            }
        }
    }

    private bool Open(int x, int z) =>
        (uint)x < (uint)_width && (uint)z < (uint)_height && _walkable[z * _width + x];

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
        // The jump points, goal first, with the straight or diagonal run of cells between each and its
        // parent filled back in.
        int width = grid.Width;
        int count = 0;
        for (int c = goalCell; c >= 0; c = _parent[c])
        {
            _cells[count++] = c;
            int parent = _parent[c];
            if (parent < 0)
            {
                break;
            }
            int x = c % width;
            int z = c / width;
            int px = parent % width;
            int pz = parent / width;
            int dx = Math.Sign(px - x);
            int dz = Math.Sign(pz - z);
            for (x += dx, z += dz; x != px || z != pz; x += dx, z += dz)
            {
                _cells[count++] = z * width + x;
            }
        }
        Array.Reverse(_cells, 0, count);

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
        if (!InSight(grid, anchor, _points[0]))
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
            while (j + 1 < points && InSight(grid, anchor, _points[j + 1]))
            {
                j++;
            }
            path.Add(_points[j]);
            anchor = _points[j];
            i = j + 1;
        }
    }

    // The corner test of the smoothing walk: each corner is kept as far along as the walker sees in a
    // straight line, point by point. Where the box of ground round a line holds no obstacle (open
    // ground, a run along a street) a table answers at once, and a line near obstacles is walked only
    // as far as they reach, so a long view across open ground costs its points, not its points times
    // its length. The answers, and so the corners, are the same as walking every line to its end.
    private bool InSight(WalkGrid grid, Vector3 from, Vector3 to)
    {
        bool clear = grid.HasLineOfSightQuick(from, to, out int walked);
        LastSightCells += walked;
        return clear;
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
