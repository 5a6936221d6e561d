/*
 * Checks how shapes become a walk grid and how the grid answers its queries: nearest free cell,
 * line of sight, and the quick test for open surroundings. The build tests place boxes, spheres
 * and capsules on flat ground and look at cells by world position, or run a PathFinder to show
 * that walls really separate two sides. The query tests use hand-drawn grids of unit cells, so
 * expected cells can be read off directly. The last test compares the quick line of sight with the
 * full walk on many random lines.
 */
using System.Numerics;
using Duskport.Platform.Navigation;

namespace Duskport.Tests.Platform.Navigation;

public class WalkGridTests
{
    private static readonly WalkGridSettings Settings = new() { CellSize = 0.5f, AgentRadius = 0.4f };

    /// <summary>
    /// Box takes half extents, so this is 20 by 20 with its top at y = 0, the level the other
    /// shapes stand on.
    /// </summary>
    private static WalkShape Ground() =>
        WalkShape.Box(new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(10f, 0.5f, 10f));

    private static WalkShape Block(float x, float y, float z, float hx, float hy, float hz, float yawDegrees = 0f) =>
        WalkShape.Box(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f),
            new Vector3(hx, hy, hz));

    private static bool WalkableAt(WalkGrid grid, float x, float z)
    {
        grid.WorldToCell(new Vector3(x, 0f, z), out int cx, out int cz);
        return grid.IsWalkable(cx, cz);
    }

    /// <summary>
    /// Positions refer to the shapes in the test below. The wall's face is at x = 0.2: x = 0.3 is
    /// 0.1 from it, inside the 0.4 radius, while x = 0.8 is 0.6 away and free. The capsule's side
    /// is at x = 2.3, so 2.4 is too close, and 9.8 is only 0.2 from the ground's edge.
    /// </summary>
    public static TheoryData<string, float, float, bool> Cells => new()
    {
        { "open ground", 5f, -5f, true },
        { "inside the wall", 0.1f, 0f, false },
        { "beside the wall within the walker's radius", 0.3f, 1f, false },
        { "beside the wall clear of the radius", 0.8f, 1f, true },
        { "beyond the wall's end", 0f, 5.3f, true },
        { "on a kerb lower than a step", 5f, 5f, true },
        { "under a sign above head height", -5f, -5f, true },
        { "inside a tall crate", -5f, 5f, false },
        { "ground edge above the drop", 9.8f, 0f, false },
        { "round pillar", 3f, -3f, false },
        { "beside a standing capsule", 2.4f, -6f, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Build_MarksCellsWalkable_ByWhatStandsThere(string what, float x, float z, bool walkable)
    {
        // After the ground come a wall from x = 0 to 0.2 and z = -4 to 4, a kerb 0.15 high, a sign
        // from 2.5 to 3 above the ground and a crate 1 high, then the pillar and the capsule.
        var grid = Build(
            Ground(),
            Block(0.1f, 1.5f, 0f, 0.1f, 1.5f, 4f),
            Block(5f, 0.075f, 5f, 1f, 0.075f, 1f),
            Block(-5f, 2.75f, -5f, 1f, 0.25f, 1f),
            Block(-5f, 0.5f, 5f, 0.5f, 0.5f, 0.5f),
            WalkShape.Sphere(new Vector3(3f, 0.5f, -3f), 0.6f),
            WalkShape.Capsule(new Vector3(2f, 0.3f, -6f), new Vector3(2f, 1.5f, -6f), 0.3f));
        // Compared inside Assert.True so that a failure names the case.
        Assert.True(walkable == WalkableAt(grid, x, z), what);
    }

    [Fact]
    public void Build_TakesFloorFromGroundTop_AndRaisesItOntoKerbs()
    {
        var grid = Build(Ground(), Block(5f, 0.075f, 5f, 1f, 0.075f, 1f));
        // The query's height of 7 has no influence; the floor belongs to the cell.
        Assert.True(grid.TryGetFloor(new Vector3(-3f, 7f, 2f), out float ground));
        Assert.Equal(0f, ground, 4);
        Assert.True(grid.TryGetFloor(new Vector3(5f, 0f, 5f), out float kerb));
        Assert.Equal(0.15f, kerb, 4);
        // 1.5 past the ground's edge there is no floor to report, and the same goes for a point
        // far away from everything.
        Assert.False(grid.TryGetFloor(new Vector3(11.5f, 0f, 0f), out _));
        Assert.False(grid.TryGetFloor(new Vector3(100f, 0f, 0f), out _));
    }

    [Theory]
    [InlineData(0.5f, 0.4f)]
    [InlineData(1f, 0f)]
    public void Build_ThinWall_SealsOneSideFromTheOther(float cellSize, float radius)
    {
        var settings = new WalkGridSettings { CellSize = cellSize, AgentRadius = radius };
        // The wall is 0.04 thick, much thinner than a cell, and runs the full length of the
        // ground. Testing cell centres alone could miss it, and with a radius of 0 nothing widens
        // it, so cells it merely crosses must be blocked too.
        var grid = WalkGrid.Build([Ground(), Block(0.13f, 1.5f, 0f, 0.02f, 1.5f, 10f)], settings);
        var status = new PathFinder().FindPath(grid, new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), []);
        Assert.Equal(PathStatus.Unreachable, status);
    }

    [Fact]
    public void Build_DiagonalThinWalls_LeaveNoGapBetweenCorners()
    {
        // A diamond pen of thin walls turned 45°: a path out would have to slip between diagonal cells.
        float h = 2f * MathF.Sqrt(2f) + 0.1f;
        // The pen's corners are 4 from the centre on the axes. Half a side is 2.83, and the extra
        // 0.1 makes neighbouring walls overlap at the corners. With a radius of 0 only the walls'
        // own cells can close the pen.
        var grid = WalkGrid.Build(
            [
                Ground(),
                Block(2f, 1f, 2f, h, 1f, 0.02f, 45f), Block(-2f, 1f, -2f, h, 1f, 0.02f, 45f),
                Block(2f, 1f, -2f, h, 1f, 0.02f, -45f), Block(-2f, 1f, 2f, h, 1f, 0.02f, -45f),
            ],
            new WalkGridSettings { CellSize = 0.5f, AgentRadius = 0f });
        // The inside must stay walkable, or the path would fail because of its start and prove
        // nothing about the walls.
        Assert.True(WalkableAt(grid, 0f, 0f));
        var status = new PathFinder().FindPath(grid, Vector3.Zero, new Vector3(8f, 0f, 0f), []);
        Assert.Equal(PathStatus.Unreachable, status);
    }

    [Fact]
    public void Build_SolidWithoutGround_IsNotJoinedToTheLandAroundIt()
    {
        var grid = Build(Block(0f, 1.5f, 0f, 2f, 1.5f, 2f));
        // There is no ground at all here, yet the cells around the block count as walkable.
        Assert.True(WalkableAt(grid, 3.6f, 0f));
        var status = new PathFinder().FindPath(grid, new Vector3(3.6f, 0f, 0f), Vector3.Zero, []);
        // Which kind of failure is reported is left open; only a path into the solid is ruled out.
        Assert.NotEqual(PathStatus.Found, status);
    }

    [Fact]
    public void Build_GrowsCells_WhenTheAreaWouldExceedTheCellCap()
    {
        var settings = new WalkGridSettings { CellSize = 0.5f, MaxCells = 1000 };
        var grid = WalkGrid.Build([Ground()], settings);
        // At 0.5 the 20 by 20 ground alone needs 40 by 40 = 1600 cells, so cells must grow to at
        // least about 0.63. The area must not shrink instead, which the width check covers.
        Assert.True(grid.CellCount <= 1000);
        Assert.True(grid.CellSize > 0.5f);
        Assert.True(grid.Width * grid.CellSize >= 20f);
    }

    [Fact]
    public void HasLineOfSight_RefusesToCutABlockedCorner()
    {
        var grid = NavTestGrids.FromRows(1f,
            "...",
            ".#.",
            "...");
        Assert.False(grid.HasLineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(2.5f, 0f, 2.5f)));
        // This line passes exactly through (2, 1), a corner of the blocked cell, without entering
        // it. Touching the corner is enough to refuse it.
        Assert.False(grid.HasLineOfSight(new Vector3(1.5f, 0f, 0.5f), new Vector3(2.5f, 0f, 1.5f)));
        Assert.True(grid.HasLineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(2.5f, 0f, 0.5f)));
        Assert.False(grid.HasLineOfSight(new Vector3(0.5f, 0f, 1.5f), new Vector3(1.5f, 0f, 2.5f)));
        Assert.True(grid.HasLineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 2.5f)));
        // Slanted, but z stays between 0.5 and 0.9, so the line never leaves the open first row.
        Assert.True(grid.HasLineOfSight(new Vector3(0.2f, 0f, 0.5f), new Vector3(2.8f, 0f, 0.9f)));
        // The end is outside the three-cell grid, and ground off the grid is not clear.
        Assert.False(grid.HasLineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(5f, 0f, 0.5f)));
    }

    /// <summary>
    /// The second case sits in cell 2, two cells from both free cells of its row. Measured from the
    /// point itself, (4, 1) is 1.6 away and (0, 1) is 2.4, so the position within the cell decides.
    /// The last two cases start outside the grid, where the radius still sets the reach.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f, 8, true, 0, 1)]
    [InlineData(2.9f, 1.5f, 8, true, 4, 1)]
    [InlineData(2.5f, 1.5f, 1, false, 0, 0)]
    [InlineData(-0.5f, 0.5f, 2, true, 0, 0)]
    [InlineData(-20f, 0.5f, 2, false, 0, 0)]
    public void TryFindNearestWalkable_PicksTheClosestFreeCell_WithinRadius(float px, float pz, int radius,
        bool found, int expectX, int expectZ)
    {
        var grid = NavTestGrids.FromRows(1f,
            ".####",
            ".###.",
            "#####");
        bool ok = grid.TryFindNearestWalkable(new Vector3(px, 0f, pz), radius, out int x, out int z);
        Assert.Equal(found, ok);
        // The expected cell has no meaning when nothing is found.
        if (found)
        {
            Assert.Equal((expectX, expectZ), (x, z));
        }
    }

    /// <summary>
    /// The line covers cells x = 5 to 10 at z = 5, and a margin of one cell widens that to x = 4 to
    /// 11 and z = 4 to 6. So (11, 4) still counts, while (8, 7) and (12, 5) lie just outside.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, true)] // nothing blocked
    [InlineData(8, 5, false)] // on the line
    [InlineData(8, 6, false)] // beside it
    [InlineData(11, 4, false)] // in the margin past a corner of the box
    [InlineData(8, 7, true)] // clear of the margin
    [InlineData(12, 5, true)]
    public void IsOpenAround_CountsEveryCellOfTheBoxAndItsMargin(int blockedX, int blockedZ, bool open)
    {
        var grid = NavTestGrids.Open(20, 20);
        var from = new Vector3(5.5f, 0f, 5.5f);
        var to = new Vector3(10.5f, 0f, 5.5f);
        Assert.True(grid.IsOpenAround(from, to)); // builds the table before the edit
        // The table already exists at this point, so the edit must reach it or the next call would
        // answer from old counts. Blocking (-1, -1), which is off the grid, changes nothing.
        grid.SetWalkable(blockedX, blockedZ, false);
        Assert.Equal(open, grid.IsOpenAround(from, to));
        Assert.Equal(open, grid.IsOpenAround(to, from));
    }

    [Fact]
    public void IsOpenAround_IsFalseAtTheGridsEdgeAndFarOutside()
    {
        var grid = NavTestGrids.Open(20, 20);
        // The end is in column 0, so the margin would need column -1. The next line does the same
        // with row 20 at the far side.
        Assert.False(grid.IsOpenAround(new Vector3(0.5f, 0f, 5.5f), new Vector3(10.5f, 0f, 5.5f)));
        Assert.False(grid.IsOpenAround(new Vector3(5.5f, 0f, 5.5f), new Vector3(5.5f, 0f, 19.5f)));
        // 3e9 is beyond the range of an int, so a cell number cannot be formed from it. This and
        // NaN must give false, not a wrapped index.
        Assert.False(grid.IsOpenAround(new Vector3(5.5f, 0f, 5.5f), new Vector3(3e9f, 0f, 5.5f)));
        Assert.False(grid.IsOpenAround(new Vector3(float.NaN, 0f, 5.5f), new Vector3(5.5f, 0f, 5.5f)));
        // Cells 1 to 18 with their margin fill 0 to 19 exactly, the largest box that still fits.
        Assert.True(grid.IsOpenAround(new Vector3(1.5f, 0f, 1.5f), new Vector3(18.5f, 0f, 18.5f)));
    }

    [Fact]
    public void OpenTable_NeverChangesALineOfSightAnswer()
    {
        // Off-centre ends on cluttered ground, where lines graze blocked corners: the table may only
        // spare the walk, never turn a blocked line clear or a clear one blocked.
        var random = new Random(4);
        var grid = NavTestGrids.Open(160, 160);
        for (int i = 0; i < 120; i++)
        {
            grid.SetWalkable(random.Next(160), random.Next(160), false);
        }
        int vouched = 0;
        int cutShort = 0;
        for (int i = 0; i < 20000; i++)
        {
            var a = new Vector3((float)random.NextDouble() * 160f, 0f, (float)random.NextDouble() * 160f);
            var b = a + new Vector3((float)random.NextDouble() * 160f - 80f, 0f, (float)random.NextDouble() * 160f - 80f);
            bool clear = grid.HasLineOfSight(a, b);
            // Checked one way only: vouched-for lines must be clear, but a clear line need not be
            // vouched for, since a blocked cell may lie in the box away from the line.
            if (grid.IsOpenAround(a, b))
            {
                vouched++;
                Assert.True(clear, $"{a} to {b} vouched for");
            }
            Assert.Equal(clear, grid.HasLineOfSightQuick(a, b, out int walked));
            if (clear && walked < MathF.Abs(b.X - a.X) + MathF.Abs(b.Z - a.Z) - 2f)
            {
                cutShort++;
            }
        }
        // Without these counts a table that never vouched for anything would pass the checks
        // above.
        Assert.True(vouched > 200 && cutShort > 200, $"only {vouched} lines vouched for, {cutShort} walks cut short");
    }

    private static WalkGrid Build(params WalkShape[] shapes) => WalkGrid.Build(shapes, Settings);
}
