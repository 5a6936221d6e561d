/*
 * Checks path search and smoothing on small hand-made grids of unit cells, where the right route
 * can be worked out by hand. A test blocks cells, calls FindPath with a list to fill, then checks
 * the status, the points and sometimes the finder's counters for expanded and sight-checked cells.
 * AssertEveryLegIsClear tests the smoothed legs against the grid itself, and ShortestGridDistance
 * gives an independent length to compare with. Several tests reuse one finder, since its buffers
 * carry over between searches and must not affect the next result.
 */
using System.Numerics;
using Duskport.Platform.Navigation;

namespace Duskport.Tests.Platform.Navigation;

public class PathFinderTests
{
    /// <summary>
    /// The first string is row z = 0 and the character position is x, so the only way through the
    /// wall at z = 2 is the cell at x = 9.
    /// </summary>
    private static readonly string[] WallWithGap =
    [
        "..........",
        "..........",
        "#########.",
        "..........",
        "..........",
    ];

    /// <summary>
    /// Compares neighbouring points, so a list with fewer than two points passes without a check.
    /// Callers assert PathStatus.Found first.
    /// </summary>
    private static void AssertEveryLegIsClear(WalkGrid grid, List<Vector3> path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(grid.HasLineOfSight(path[i - 1], path[i]), $"leg {i} crosses a blocked cell");
        }
    }

    [Fact]
    public void FindPath_GoesRoundAWall_ThroughItsGap()
    {
        var grid = NavTestGrids.FromRows(1f, WallWithGap);
        var path = new List<Vector3>();
        var start = new Vector3(0.5f, 0f, 0.5f);
        var goal = new Vector3(0.5f, 0f, 4.5f);
        Assert.Equal(PathStatus.Found, new PathFinder().FindPath(grid, start, goal, path));
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
        AssertEveryLegIsClear(grid, path);
        // One corner on either side of the wall, both in the gap's column, proves that the path
        // goes through the gap and not across the blocked row.
        Assert.Contains(path, p => p.X > 9f && p.Z < 2f);
        Assert.Contains(path, p => p.X > 9f && p.Z > 3f);
        // Smoothed: close to the taut string round the wall's end (about 9 + 1 + 9 with the corners).
        Assert.InRange(NavTestGrids.Length(path), 18f, 20.5f);
        // Start, goal and a corner or two by the gap. An unsmoothed path would keep a point for
        // many more of the cells it crosses.
        Assert.InRange(path.Count, 3, 5);
    }

    [Fact]
    public void FindPath_ReturnsTheStraightLine_OnOpenGround()
    {
        var grid = NavTestGrids.Open(64, 64);
        var path = new List<Vector3>();
        var start = new Vector3(1.2f, 0f, 3.7f);
        var goal = new Vector3(50.1f, 0f, 20.3f);
        Assert.Equal(PathStatus.Found, new PathFinder().FindPath(grid, start, goal, path));
        // The ends come back exactly as given, not moved to cell centres, and no point is left
        // between them.
        Assert.Equal([start, goal], path);
    }

    [Fact]
    public void FindPath_AcrossOpenGround_SmoothsWithoutWalkingTheLongLinesOfSight()
    {
        // A long L-shaped grid path (diagonal, then straight) of about 290 points: the table of blocked
        // cells answers the long lines and only the short ones near the start are walked, a few thousand
        // cells at most where walking each line from the start out to every point is over forty thousand.
        var grid = NavTestGrids.Open(300, 300);
        grid.SetWalkable(2, 2, false); // an obstacle far away keeps the table honest
        var finder = new PathFinder();
        var path = new List<Vector3>();
        var start = new Vector3(10.5f, 0f, 10.5f);
        var goal = new Vector3(280.5f, 0f, 120.5f);
        Assert.Equal(PathStatus.Found, finder.FindPath(grid, start, goal, path));
        Assert.Equal([start, goal], path);
        // Bounds the work and not the result: smoothing that walked the long lines would return
        // the same two points and fail only here.
        Assert.InRange(finder.LastSightCells, 0, 4000);
    }

    [Fact]
    public void FindPath_DoesNotSlipBetweenDiagonalBlocks()
    {
        // The two open cells touch only at a point, and both cells beside that point are blocked,
        // so the diagonal step is refused.
        var grid = NavTestGrids.FromRows(1f,
            ".#",
            "#.");
        var status = new PathFinder().FindPath(grid, new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 1.5f), []);
        Assert.Equal(PathStatus.Unreachable, status);
    }

    /// <summary>
    /// Builds two obstacles on a 64 by 64 grid. A closed square ring over cells 40 to 44 leaves a 3
    /// by 3 inside that cannot be reached, and a wall along z = 20 covers x = 0 to 59, leaving a
    /// gap at x = 60 to 63.
    /// </summary>
    private static WalkGrid GridWithPen()
    {
        var grid = NavTestGrids.Open(64, 64);
        for (int i = 40; i <= 44; i++)
        {
            grid.SetWalkable(i, 40, false);
            grid.SetWalkable(i, 44, false);
            grid.SetWalkable(40, i, false);
            grid.SetWalkable(44, i, false);
        }
        for (int x = 0; x < 60; x++)
        {
            grid.SetWalkable(x, 20, false);
        }
        return grid;
    }

    [Fact]
    public void FindPath_GoalWalledIn_IsUnreachableWithoutSearching()
    {
        var grid = GridWithPen();
        var finder = new PathFinder();
        // The list starts with a stale point so that the final check proves a failed search
        // empties it.
        var path = new List<Vector3> { Vector3.One };
        var status = finder.FindPath(grid, new Vector3(2.5f, 0f, 2.5f), new Vector3(42.5f, 0f, 42.5f), path);
        Assert.Equal(PathStatus.Unreachable, status);
        // Zero expansions means the answer was known before the search opened a cell. Without
        // that, a walled-in goal would cost a flood of the whole area the start can reach.
        Assert.Equal(0, finder.LastExpansions);
        Assert.Empty(path);
    }

    [Fact]
    public void FindPath_LongDetour_StopsAtTheCap_AndLeavesTheBuffersUsable()
    {
        var grid = GridWithPen();
        var finder = new PathFinder { MaxExpansions = 100 };
        var path = new List<Vector3> { Vector3.One };
        // Start and goal share a column on opposite sides of the wall at z = 20, so the way round
        // runs out to x = 60 and back, far more than 100 expansions.
        var from = new Vector3(2.5f, 0f, 2.5f);
        var to = new Vector3(2.5f, 0f, 30.5f);
        Assert.Equal(PathStatus.LimitReached, finder.FindPath(grid, from, to, path));
        Assert.Equal(100, finder.LastExpansions);
        Assert.Empty(path);

        // The same finder is used again on purpose: marks left by the search that was cut off must
        // not disturb this one.
        finder.MaxExpansions = PathFinder.DefaultMaxExpansions;
        Assert.Equal(PathStatus.Found, finder.FindPath(grid, from, to, path));
        AssertEveryLegIsClear(grid, path);
        Assert.Contains(path, p => p.X > 60f);
    }

    [Fact]
    public void FindPath_GoalInsideAWall_GoesToTheSideTheStartCanReach()
    {
        var grid = GridWithPen();
        var path = new List<Vector3>();
        // A wall cell nearer to the pen's inside than to the outside.
        var goal = new Vector3(44.4f, 0f, 42.5f);
        Assert.Equal(PathStatus.Found, new PathFinder().FindPath(grid, new Vector3(50.5f, 0f, 50.5f), goal, path));
        grid.WorldToCell(path[^1], out int x, out int z);
        // The path ends in the outside cell (45, 42), which is farther from the goal but in the
        // area the start belongs to.
        Assert.Equal((45, 42), (x, z));
    }

    [Fact]
    public void FindPath_StartAndGoalInsideObstacles_SnapToTheNearestWalkableCells()
    {
        var grid = NavTestGrids.FromRows(1f,
            "##......",
            "##......",
            "......##",
            "......##");
        var path = new List<Vector3>();
        var start = new Vector3(0.6f, 0f, 0.6f);
        var goal = new Vector3(7.4f, 0f, 3.4f);
        Assert.Equal(PathStatus.Found, new PathFinder().FindPath(grid, start, goal, path));
        // The true start is kept as the first point although it is blocked, so the path begins
        // where the walker stands. The next point must already be on walkable ground.
        Assert.Equal(start, path[0]);
        grid.WorldToCell(path[1], out int x1, out int z1);
        Assert.True(grid.IsWalkable(x1, z1));
        grid.WorldToCell(path[^1], out int xn, out int zn);
        Assert.True(grid.IsWalkable(xn, zn));
        // The nearest free cell centres, such as (5.5, 3.5), are about 1.9 from the goal, so 2.2
        // allows the closest cells but not one a further step away.
        Assert.True(Vector3.Distance(path[^1], goal) < 2.2f);
        // Starts at 2 because the first leg leaves a blocked cell and could not pass a line of
        // sight check.
        for (int i = 2; i < path.Count; i++)
        {
            Assert.True(grid.HasLineOfSight(path[i - 1], path[i]));
        }
    }

    [Fact]
    public void FindPath_UsesCellFloors_ForCornerHeights()
    {
        var grid = NavTestGrids.FromRows(1f, WallWithGap);
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                grid.SetFloor(x, z, 0.25f);
            }
        }
        var path = new List<Vector3>();
        // The ends are given at heights 3 and 9, so a point that kept its input height would stand
        // out from the floor of 0.25.
        new PathFinder().FindPath(grid, new Vector3(0.5f, 3f, 0.5f), new Vector3(0.5f, 9f, 4.5f), path);
        Assert.All(path, p => Assert.Equal(0.25f, p.Y));
    }

    [Fact]
    public void FindPath_AllocatesNothing_AfterWarmUp()
    {
        var grid = NavTestGrids.Open(64, 64);
        // Two walls across the way, at x = 20 and x = 44, leave only rows 0 to 3 and 60 to 63
        // open, so the path needs real corners and the search has work to do.
        for (int z = 4; z < 60; z++)
        {
            grid.SetWalkable(20, z, false);
            grid.SetWalkable(44, 63 - z, false);
        }
        var finder = new PathFinder();
        // Room for 256 points up front, so growth of the caller's list cannot be counted against
        // the finder.
        var path = new List<Vector3>(256);
        var a = new Vector3(2.5f, 0f, 30.5f);
        var b = new Vector3(61.5f, 0f, 31.5f);
        // The warm-up search lets the finder grow its buffers before counting starts.
        Assert.Equal(PathStatus.Found, finder.FindPath(grid, a, b, path));
        int corners = path.Count;

        // Counts only this thread's allocations, so tests running on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            finder.FindPath(grid, a, b, path);
            // Searching both ways shows that the buffers grown for one direction also serve the
            // other.
            finder.FindPath(grid, b, a, path);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        finder.FindPath(grid, a, b, path);
        // After forty searches on the same buffers the first query still gives as many points, so
        // nothing built up in them.
        Assert.Equal(corners, path.Count);
    }

    [Theory]
    [InlineData(1, 0.25)]
    [InlineData(2, 0.35)]
    [InlineData(3, 0.45)]
    public void FindPath_OnClutteredGround_FindsEveryReachableGoal_NoLongerThanTheShortestGridPath(int seed, double blocked)
    {
        // Scattered single blocks make the narrow diagonal gaps and dead ends where a search that skips
        // cells could miss a way through or take a longer one.
        var random = new Random(seed);
        var grid = NavTestGrids.Open(40, 40);
        for (int z = 0; z < grid.Height; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (random.NextDouble() < blocked)
                {
                    grid.SetWalkable(x, z, false);
                }
            }
        }
        // One finder serves the forty queries, so leftovers from an earlier search would show up
        // as a wrong status or a longer path.
        var finder = new PathFinder();
        var path = new List<Vector3>();
        for (int query = 0; query < 40; query++)
        {
            var (sx, sz) = RandomOpenCell(grid, random);
            var (gx, gz) = RandomOpenCell(grid, random);
            float shortest = ShortestGridDistance(grid, sx, sz, gx, gz);
            var status = finder.FindPath(grid, grid.CellCenter(sx, sz), grid.CellCenter(gx, gz), path);
            // Infinity means that Dijkstra never reached the goal, so the finder must report the
            // same and there is no path to measure.
            if (float.IsPositiveInfinity(shortest))
            {
                Assert.Equal(PathStatus.Unreachable, status);
                continue;
            }
            Assert.Equal(PathStatus.Found, status);
            AssertEveryLegIsClear(grid, path);
            // Smoothing may only shorten a grid path, so the shortest one is an upper limit. The
            // small margins take up rounding in the float sums, and the constant part still works
            // when start and goal are the same cell and the distance is 0.
            Assert.True(NavTestGrids.Length(path) <= shortest * 1.001f + 1e-3f,
                $"({sx},{sz}) to ({gx},{gz}): {NavTestGrids.Length(path)} against {shortest}");
        }
    }

    /// <summary>
    /// Draws again until it hits a walkable cell, so the grid must have at least one or the loop
    /// does not end.
    /// </summary>
    private static (int X, int Z) RandomOpenCell(WalkGrid grid, Random random)
    {
        while (true)
        {
            int x = random.Next(grid.Width);
            int z = random.Next(grid.Height);
            if (grid.IsWalkable(x, z))
            {
                return (x, z);
            }
        }
    }

    // Plain Dijkstra over the same moves the finder allows: eight ways, never across a blocked corner.
    private static float ShortestGridDistance(WalkGrid grid, int sx, int sz, int gx, int gz)
    {
        var distance = new float[grid.Width * grid.Height];
        Array.Fill(distance, float.PositiveInfinity);
        var open = new PriorityQueue<(int X, int Z), float>();
        distance[grid.Index(sx, sz)] = 0f;
        open.Enqueue((sx, sz), 0f);
        while (open.TryDequeue(out var cell, out float d))
        {
            // A cell is queued again whenever a shorter way to it is found. The older, longer
            // entry stays in the queue and is dropped here.
            if (d > distance[grid.Index(cell.X, cell.Z)])
            {
                continue;
            }
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = cell.X + dx;
                    int nz = cell.Z + dz;
                    // Neighbours past the grid's edge count as not walkable, which keeps Index
                    // from being called with coordinates outside the array.
                    if ((dx == 0 && dz == 0) || !grid.IsWalkable(nx, nz))
                    {
                        continue;
                    }
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!grid.IsWalkable(nx, cell.Z) || !grid.IsWalkable(cell.X, nz)))
                    {
                        continue;
                    }
                    // Straight steps cost 1 and diagonal ones the square root of 2, so going 3
                    // across and 1 down costs 2 + 1.414 = 3.414.
                    float next = d + (diagonal ? MathF.Sqrt(2f) : 1f);
                    if (next < distance[grid.Index(nx, nz)])
                    {
                        distance[grid.Index(nx, nz)] = next;
                        open.Enqueue((nx, nz), next);
                    }
                }
            }
        }
        // Still infinity if the goal was never reached.
        return distance[grid.Index(gx, gz)];
    }
}
