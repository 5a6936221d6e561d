using System.Numerics;

namespace Duskport.Platform.Navigation;

/// <summary>
/// A flat grid of square cells over the ground (x, z) saying where a walker fits, and at what height
/// the floor of each cell lies; the ground the path finder searches.
/// </summary>
public sealed class WalkGrid
{
    private const float MinCellSize = 0.05f;

    private readonly bool[] _walkable;
    private readonly float[] _floor;
    private int[]? _regions;
    private int[]? _queue;
    private int _regionsVersion = -1;
    private int[]? _blockedSums;
    private int _blockedSumsVersion = -1;

    /// <summary>A grid with every cell walkable and no floor height known.</summary>
    public WalkGrid(Vector3 origin, float cellSize, int width, int height)
        : this(origin, cellSize, width, height, fill: true)
    {
    }

    // Without the fill, the cells are left as allocated for a reader that sets every one itself.
    private WalkGrid(Vector3 origin, float cellSize, int width, int height, bool fill)
    {
        Origin = origin;
        CellSize = MathF.Max(MinCellSize, cellSize);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _walkable = new bool[Width * Height];
        _floor = new float[Width * Height];
        if (fill)
        {
            Array.Fill(_walkable, true);
            Array.Fill(_floor, float.NaN);
        }
    }

    /// <summary>A grid whose cells the caller fills in full (a grid read from the cache).</summary>
    internal static WalkGrid Blank(Vector3 origin, float cellSize, int width, int height) => new(origin, cellSize, width, height, fill: false);

    /// <summary>Corner of cell (0, 0) on the ground; its y is the level assumed where no floor is known.</summary>
    public Vector3 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Height { get; }

    public int CellCount => _walkable.Length;

    /// <summary>Changes whenever a cell changes, so paths planned on an older grid can be told apart.</summary>
    public int Version { get; private set; }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    public int Index(int x, int z) => z * Width + x;

    /// <summary>False outside the grid.</summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x];

    internal bool[] WalkableCells => _walkable;

    internal float[] FloorCells => _floor;

    /// <summary>
    /// Which connected part of the ground a cell belongs to: two walkable cells share a region exactly
    /// when a walker can get from one to the other; -1 for blocked cells and outside the grid.
    /// </summary>
    public int RegionOf(int x, int z) => InBounds(x, z) ? Regions()[z * Width + x] : -1;

    /// <summary>Takes region labels worked out before for exactly these cells (the cache keeps them with the grid).</summary>
    internal void AdoptRegions(int[] regions)
    {
        _regions = regions;
        _regionsVersion = Version;
    }

    // Labelled on demand after any change. Diagonal moves need both side cells free, so the parts a
    // walker can reach are exactly the 4-connected ones.
    internal int[] Regions()
    {
        if (_regions is not null && _regionsVersion == Version)
        {
            return _regions;
        }
        _regions ??= new int[CellCount];
        _queue ??= new int[CellCount];
        Array.Fill(_regions, -1);
        int label = 0;
        for (int seed = 0; seed < CellCount; seed++)
        {
            if (!_walkable[seed] || _regions[seed] >= 0)
            {
                continue;
            }
            int head = 0;
            int tail = 0;
            _queue[tail++] = seed;
            _regions[seed] = label;
            while (head < tail)
            {
                int cell = _queue[head++];
                int x = cell % Width;
                if (x > 0)
                {
                    Flood(cell - 1, label, ref tail);
                }
                if (x < Width - 1)
                {
                    Flood(cell + 1, label, ref tail);
                }
                if (cell >= Width)
                {
                    Flood(cell - Width, label, ref tail);
                }
                if (cell + Width < CellCount)
                {
                    Flood(cell + Width, label, ref tail);
                }
            }
            label++;
        }
        _regionsVersion = Version;
        return _regions;
    }

    /// <summary>
    /// True when the box of cells round the two points, one cell wider on every side, lies in the grid
    /// and holds no blocked cell: then the line between them is surely clear, without walking it. In
    /// constant time from a table of blocked-cell counts, built on demand after any change.
    /// </summary>
    internal bool IsOpenAround(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize;
        float az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize;
        float bz = (b.Z - Origin.Z) / CellSize;
        // In floats first: a point far outside the grid must not overflow a cell index.
        float x0 = MathF.Floor(MathF.Min(ax, bx)) - 1f;
        float z0 = MathF.Floor(MathF.Min(az, bz)) - 1f;
        float x1 = MathF.Floor(MathF.Max(ax, bx)) + 1f;
        float z1 = MathF.Floor(MathF.Max(az, bz)) + 1f;
        if (!(x0 >= 0f && z0 >= 0f && x1 < Width && z1 < Height))
        {
            return false; // outside, or not a number
        }
        return IsOpenCells((int)x0, (int)z0, (int)x1, (int)z1);
    }

    // Whether the cells from (x0, z0) to (x1, z1), both included, all lie in the grid and are walkable.
    private bool IsOpenCells(int x0, int z0, int x1, int z1)
    {
        if (x0 < 0 || z0 < 0 || x1 >= Width || z1 >= Height)
        {
            return false;
        }
        int[] sums = BlockedSums();
        int w = Width + 1;
        int bottom = z0 * w;
        int top = (z1 + 1) * w;
        return sums[top + x1 + 1] - sums[bottom + x1 + 1] - sums[top + x0] + sums[bottom + x0] == 0;
    }

    // Blocked cells below and left of each grid corner: entry (z, x) of a (Height + 1) by (Width + 1) table.
    private int[] BlockedSums()
    {
        if (_blockedSums is not null && _blockedSumsVersion == Version)
        {
            return _blockedSums;
        }
        int w = Width + 1;
        _blockedSums ??= new int[w * (Height + 1)];
        for (int z = 0; z < Height; z++)
        {
            int row = 0;
            for (int x = 0; x < Width; x++)
            {
                row += _walkable[z * Width + x] ? 0 : 1;
                _blockedSums[(z + 1) * w + x + 1] = _blockedSums[z * w + x + 1] + row;
            }
        }
        _blockedSumsVersion = Version;
        return _blockedSums;
    }

    private void Flood(int cell, int label, ref int tail)
    {
        if (_walkable[cell] && _regions![cell] < 0)
        {
            _regions[cell] = label;
            _queue![tail++] = cell;
        }
    }

    public void SetWalkable(int x, int z, bool walkable)
    {
        if (!InBounds(x, z))
        {
            return;
        }
        _walkable[z * Width + x] = walkable;
        Version++;
    }

    /// <summary>Floor height of a cell, NaN where no floor is known (or outside the grid).</summary>
    public float GetFloor(int x, int z) => InBounds(x, z) ? _floor[z * Width + x] : float.NaN;

    public void SetFloor(int x, int z, float y)
    {
        if (!InBounds(x, z))
        {
            return;
        }
        _floor[z * Width + x] = y;
        Version++;
    }

    /// <summary>The cell under a world point; false (with the nearest edge cell) when it lies outside.</summary>
    public bool WorldToCell(Vector3 position, out int x, out int z)
    {
        float fx = MathF.Floor((position.X - Origin.X) / CellSize);
        float fz = MathF.Floor((position.Z - Origin.Z) / CellSize);
        x = (int)Math.Clamp(fx, 0f, Width - 1);
        z = (int)Math.Clamp(fz, 0f, Height - 1);
        return fx >= 0f && fz >= 0f && fx < Width && fz < Height;
    }

    /// <summary>Centre of a cell on its floor (at <see cref="Origin"/>'s y where the floor is unknown).</summary>
    public Vector3 CellCenter(int x, int z)
    {
        float y = GetFloor(x, z);
        return new Vector3(
            Origin.X + (x + 0.5f) * CellSize,
            float.IsNaN(y) ? Origin.Y : y,
            Origin.Z + (z + 0.5f) * CellSize);
    }

    /// <summary>The floor height under a world point, when the grid knows one there.</summary>
    public bool TryGetFloor(Vector3 position, out float y)
    {
        y = float.NaN;
        if (!WorldToCell(position, out int x, out int z))
        {
            return false;
        }
        y = _floor[z * Width + x];
        return !float.IsNaN(y);
    }

    /// <summary>Marks unwalkable every cell whose centre column meets the shape grown sideways by the margin.</summary>
    public void Block(in WalkShape shape, float margin)
    {
        CellRange(shape, margin, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = CellCenter(x, z);
                if (shape.TryGetColumnSpan(c.X, c.Z, margin, out _, out _))
                {
                    _walkable[z * Width + x] = false;
                }
            }
        }
        Version++;
    }

    /// <summary>
    /// The walkable cell nearest to a world point, searching at most <paramref name="maxRadius"/> cells out;
    /// the point's own cell when that is walkable.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 position, int maxRadius, out int x, out int z) =>
        TryFindNearestWalkable(position, maxRadius, -1, out x, out z);

    /// <summary>
    /// As <see cref="TryFindNearestWalkable(Vector3, int, out int, out int)"/>, taking only cells of the
    /// given region (any region when negative).
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 position, int maxRadius, int region, out int x, out int z)
    {
        bool inside = WorldToCell(position, out int cx, out int cz);
        x = cx;
        z = cz;
        int[]? regions = region >= 0 ? Regions() : null;
        if (inside && _walkable[cz * Width + cx] && (regions is null || regions[cz * Width + cx] == region))
        {
            return true;
        }
        maxRadius = Math.Max(0, maxRadius);
        float px = (position.X - Origin.X) / CellSize - 0.5f;
        float pz = (position.Z - Origin.Z) / CellSize - 0.5f;
        // Nothing farther than the search radius counts, which also bounds a point off the grid's edge.
        float best = (maxRadius + 0.5f) * (maxRadius + 0.5f);
        float limit = best;
        Consider(cx, cz, px, pz, regions, region, ref best, ref x, ref z);
        int stopAt = maxRadius;
        for (int r = 1; r <= stopAt; r++)
        {
            for (int i = -r; i <= r; i++)
            {
                // The ring's top and bottom rows, then its two side columns without their corners.
                Consider(cx + i, cz - r, px, pz, regions, region, ref best, ref x, ref z);
                Consider(cx + i, cz + r, px, pz, regions, region, ref best, ref x, ref z);
                if (i > -r && i < r)
                {
                    Consider(cx - r, cz + i, px, pz, regions, region, ref best, ref x, ref z);
                    Consider(cx + r, cz + i, px, pz, regions, region, ref best, ref x, ref z);
                }
            }
            if (best < limit)
            {
                // A cell on a later ring can still be nearer in straight distance than this ring's corner.
                stopAt = Math.Min(stopAt, (int)MathF.Ceiling(MathF.Sqrt(best) + 0.5f));
            }
        }
        return best < limit;
    }

    private void Consider(int x, int z, float px, float pz, int[]? regions, int region,
        ref float best, ref int bestX, ref int bestZ)
    {
        if (!IsWalkable(x, z) || (regions is not null && regions[z * Width + x] != region))
        {
            return;
        }
        float dx = x - px;
        float dz = z - pz;
        float d = dx * dx + dz * dz;
        if (d < best)
        {
            best = d;
            bestX = x;
            bestZ = z;
        }
    }

    /// <summary>
    /// True when the straight ground segment between two points crosses only walkable cells; a segment
    /// through a cell corner needs both cells beside the corner free, so it never cuts a blocked corner.
    /// </summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => HasLineOfSight(from, to, int.MaxValue, out _);

    /// <summary>
    /// The same answer, for the path smoothing, walking less: a line whose box of ground (one cell wider
    /// all round) holds no obstacle is clear at once, and otherwise the walk stops where the rest of the
    /// line lies in such a box. The box round the rest shrinks as its start moves along the line, so two
    /// halvings find about where that is. Short lines are simply walked. Counts the cells walked (at
    /// most).
    /// </summary>
    internal bool HasLineOfSightQuick(Vector3 from, Vector3 to, out int cellsWalked)
    {
        int full = CellSteps(from, to);
        if (full < QuickLineCells)
        {
            return HasLineOfSight(from, to, int.MaxValue, out cellsWalked);
        }
        if (IsOpenAround(from, to))
        {
            cellsWalked = 0;
            return true;
        }
        Vector3 rest = Vector3.Lerp(from, to, 0.5f);
        if (IsOpenAround(rest, to))
        {
            Vector3 earlier = Vector3.Lerp(from, to, 0.25f);
            if (IsOpenAround(earlier, to))
            {
                rest = earlier;
            }
        }
        else
        {
            rest = Vector3.Lerp(from, to, 0.75f);
            if (!IsOpenAround(rest, to))
            {
                return HasLineOfSight(from, to, int.MaxValue, out cellsWalked);
            }
        }
        // The walk reaches the cell of that point (or one beside it) after as many steps as its cell
        // lies from the first, across plus along; from there on the box vouches for every cell.
        return HasLineOfSight(from, to, CellSteps(from, rest), out cellsWalked);
    }

    // Lines shorter than this (in cells, across plus along) cost less to walk than to look up.
    private const int QuickLineCells = 64;

    private int CellSteps(Vector3 a, Vector3 b)
    {
        float ax = MathF.Floor((a.X - Origin.X) / CellSize);
        float az = MathF.Floor((a.Z - Origin.Z) / CellSize);
        float bx = MathF.Floor((b.X - Origin.X) / CellSize);
        float bz = MathF.Floor((b.Z - Origin.Z) / CellSize);
        float steps = MathF.Abs(bx - ax) + MathF.Abs(bz - az);
        return steps < int.MaxValue ? (int)steps : int.MaxValue; // false for NaN too: then walked as is
    }

    /// <summary>The walk, stopped (clear) after at most <paramref name="maxSteps"/> steps; counts the steps taken.</summary>
    private bool HasLineOfSight(Vector3 from, Vector3 to, int maxSteps, out int walked)
    {
        walked = 0;
        float gx0 = (from.X - Origin.X) / CellSize;
        float gz0 = (from.Z - Origin.Z) / CellSize;
        float gx1 = (to.X - Origin.X) / CellSize;
        float gz1 = (to.Z - Origin.Z) / CellSize;
        int ix = (int)MathF.Floor(gx0);
        int iz = (int)MathF.Floor(gz0);
        int endX = (int)MathF.Floor(gx1);
        int endZ = (int)MathF.Floor(gz1);
        if (!IsWalkable(ix, iz) || !IsWalkable(endX, endZ))
        {
            return false;
        }
        float dx = gx1 - gx0;
        float dz = gz1 - gz0;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (ix + 1 - gx0) / dx : stepX < 0 ? (gx0 - ix) / -dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (iz + 1 - gz0) / dz : stepZ < 0 ? (gz0 - iz) / -dz : float.PositiveInfinity;
        int steps = Math.Min(Math.Abs(endX - ix) + Math.Abs(endZ - iz), maxSteps);
        int budget = steps; // the count of steps taken is worked out from what is left, on the way out
        while ((ix != endX || iz != endZ) && steps-- > 0)
        {
            float gap = tMaxX - tMaxZ;
            if (MathF.Abs(gap) <= 1e-5f * MathF.Max(1f, MathF.Abs(tMaxX)))
            {
                if (!IsWalkable(ix + stepX, iz) || !IsWalkable(ix, iz + stepZ))
                {
                    walked = budget - Math.Max(steps, 0);
                    return false;
                }
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                steps--;
            }
            else if (gap < 0f)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(ix, iz))
            {
                walked = budget - Math.Max(steps, 0);
                return false;
            }
        }
        walked = budget - Math.Max(steps, 0);
        return true;
    }

    /// <summary>
    /// Rasterises a scene's solids: each cell's floor is the lowest surface under its centre (raised onto
    /// anything within a step of it, such as a kerb); a cell is blocked where a solid, grown by the
    /// walker's radius, fills the space between a step above that floor and head height, and on the
    /// upper side of a drop taller than a step.
    /// </summary>
    public static WalkGrid Build(ReadOnlySpan<WalkShape> shapes, WalkGridSettings settings)
    {
        float margin = MathF.Max(0f, settings.BoundsMargin);
        float minX = float.PositiveInfinity;
        float minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float maxZ = float.NegativeInfinity;
        float baseY = float.PositiveInfinity;
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i].GetFootprint(0f, out float x0, out float z0, out float x1, out float z1);
            minX = MathF.Min(minX, x0);
            minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1);
            maxZ = MathF.Max(maxZ, z1);
            baseY = MathF.Min(baseY, Bottom(shapes[i]));
        }
        if (shapes.Length == 0 || !float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(baseY))
        {
            minX = minZ = maxX = maxZ = 0f;
            baseY = 0f;
        }
        minX -= margin;
        minZ -= margin;
        maxX += margin;
        maxZ += margin;

        float cell = MathF.Max(MinCellSize, settings.CellSize);
        int maxCells = Math.Max(1, settings.MaxCells);
        float area = MathF.Max(1e-6f, (maxX - minX) * (maxZ - minZ));
        if (area / (cell * cell) > maxCells)
        {
            cell = MathF.Sqrt(area / maxCells) * 1.01f;
        }
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        while ((long)width * height > maxCells)
        {
            cell *= 1.05f;
            width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
            height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        }

        var grid = new WalkGrid(new Vector3(minX, baseY, minZ), cell, width, height);
        grid.Rasterise(shapes, settings);
        return grid;
    }

    private void Rasterise(ReadOnlySpan<WalkShape> shapes, WalkGridSettings settings)
    {
        float step = MathF.Max(0f, settings.StepHeight);
        float head = MathF.Max(step, settings.AgentHeight);
        var lowest = new float[CellCount];
        Array.Fill(lowest, float.PositiveInfinity);

        for (int s = 0; s < shapes.Length; s++)
        {
            CellRange(shapes[s], 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var c = CellCenter(x, z);
                    int i = z * Width + x;
                    if (shapes[s].TryGetColumnSpan(c.X, c.Z, 0f, out _, out float top) && top < lowest[i])
                    {
                        lowest[i] = top;
                    }
                }
            }
        }

        for (int i = 0; i < CellCount; i++)
        {
            _floor[i] = float.IsPositiveInfinity(lowest[i]) ? float.NaN : lowest[i];
        }
        for (int s = 0; s < shapes.Length; s++)
        {
            CellRange(shapes[s], 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var c = CellCenter(x, z);
                    int i = z * Width + x;
                    if (shapes[s].TryGetColumnSpan(c.X, c.Z, 0f, out _, out float top)
                        && top > _floor[i] && top <= lowest[i] + step)
                    {
                        _floor[i] = top;
                    }
                }
            }
        }

        // Grown by at least half a cell so that a wall thinner than a cell still closes a line of cells.
        float grow = MathF.Max(MathF.Max(0f, settings.AgentRadius), CellSize * 0.5f);
        for (int s = 0; s < shapes.Length; s++)
        {
            CellRange(shapes[s], grow, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * Width + x;
                    if (!_walkable[i])
                    {
                        continue;
                    }
                    var c = CellCenter(x, z);
                    if (shapes[s].TryGetColumnSpan(c.X, c.Z, grow, out float bottom, out float top)
                        && bottom < c.Y + head && top > c.Y + step)
                    {
                        _walkable[i] = false;
                    }
                }
            }
        }

        // The upper side of a drop is closed so that a walker never steps off it, and the top of a solid
        // with no floor beneath it never joins the ground around it.
        var ledge = lowest;
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                ledge[i] = 0f;
                if (!_walkable[i])
                {
                    continue;
                }
                float y = FloorOrBase(i);
                for (int nz = Math.Max(0, z - 1); nz <= Math.Min(Height - 1, z + 1); nz++)
                {
                    for (int nx = Math.Max(0, x - 1); nx <= Math.Min(Width - 1, x + 1); nx++)
                    {
                        if (y - FloorOrBase(nz * Width + nx) > step)
                        {
                            ledge[i] = 1f;
                        }
                    }
                }
            }
        }
        for (int i = 0; i < CellCount; i++)
        {
            if (ledge[i] != 0f)
            {
                _walkable[i] = false;
            }
        }
        Version++;
    }

    private float FloorOrBase(int index)
    {
        float y = _floor[index];
        return float.IsNaN(y) ? Origin.Y : y;
    }

    private static float Bottom(in WalkShape shape)
    {
        if (shape.Kind != WalkShapeKind.Box)
        {
            return MathF.Min(shape.PointA.Y, shape.PointB.Y) - shape.Radius;
        }
        var e = shape.HalfExtents;
        var ax = Vector3.Transform(Vector3.UnitX, shape.Rotation);
        var ay = Vector3.Transform(Vector3.UnitY, shape.Rotation);
        var az = Vector3.Transform(Vector3.UnitZ, shape.Rotation);
        return shape.Center.Y - (MathF.Abs(ax.Y) * e.X + MathF.Abs(ay.Y) * e.Y + MathF.Abs(az.Y) * e.Z);
    }

    // Cells whose centres fall inside the shape's grown ground rectangle, clamped to the grid.
    private void CellRange(in WalkShape shape, float margin, out int x0, out int z0, out int x1, out int z1)
    {
        shape.GetFootprint(margin, out float minX, out float minZ, out float maxX, out float maxZ);
        x0 = Math.Max(0, (int)MathF.Ceiling((minX - Origin.X) / CellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((minZ - Origin.Z) / CellSize - 0.5f));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - Origin.X) / CellSize - 0.5f));
        z1 = Math.Min(Height - 1, (int)MathF.Floor((maxZ - Origin.Z) / CellSize - 0.5f));
    }
}
