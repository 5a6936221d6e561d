/*
 * Checks that walk grids kept on disk come back equal to freshly built ones and are replaced when
 * their content no longer fits. The cache directory is static, so the constructor points it at a
 * temporary folder and Dispose clears it again. A test usually calls BuildOrLoad once to write a
 * file and again to exercise the second lookup, then compares the result with WalkGrid.Build,
 * which does not go through the cache.
 */
using System.Numerics;
using Duskport.Platform.Navigation;
using Duskport.Tests.Platform.Services;

namespace Duskport.Tests.Platform.Navigation;

public sealed class WalkGridCacheTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private static readonly WalkShape[] Yard =
    [
        WalkShape.Box(new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(20f, 0.5f, 20f)),
        WalkShape.Box(new Vector3(3f, 1f, 0f), Rotations(30f), new Vector3(1f, 1f, 4f)),
        WalkShape.Sphere(new Vector3(-6f, 0.5f, 5f), 1.2f),
    ];

    public WalkGridCacheTests() => WalkGridCache.Directory = _folder.Path;

    public void Dispose()
    {
        // Cleared before the folder is deleted, so the static setting does not go on naming a
        // folder that is gone.
        WalkGridCache.Directory = null;
        _folder.Dispose();
    }

    [Fact]
    public void SecondBuild_ReadsTheKeptGrid_CellForCellTheSame()
    {
        var settings = new WalkGridSettings();
        WalkGrid built = WalkGridCache.BuildOrLoad(Yard, settings);
        Assert.Single(_folder.FilesMatching("walkgrid-*.bin"));

        WalkGrid loaded = WalkGridCache.BuildOrLoad(Yard, settings);

        // Different instances rule out an answer from memory, so the comparison below is about a
        // grid made anew.
        Assert.NotSame(built, loaded);
        AssertSame(WalkGrid.Build(Yard, settings), loaded);
    }

    [Fact]
    public void LoadedGrid_HasTheBuiltGridsRegions_AndPlansTheSamePaths()
    {
        var settings = new WalkGridSettings();
        // The extra wall is as wide as the ground, 40 units, and cuts off the strip beyond z =
        // -12, so the grid has separate regions to compare.
        WalkShape[] walled = [.. Yard, WalkShape.Box(new Vector3(0f, 1f, -12f), Quaternion.Identity, new Vector3(20f, 1f, 0.5f))];
        WalkGridCache.BuildOrLoad(walled, settings);
        WalkGrid built = WalkGrid.Build(walled, settings);

        WalkGrid loaded = WalkGridCache.BuildOrLoad(walled, settings);

        for (int z = 0; z < built.Height; z++)
        {
            for (int x = 0; x < built.Width; x++)
            {
                // The region numbers themselves must match, not just the way the cells are
                // grouped.
                Assert.Equal(built.RegionOf(x, z), loaded.RegionOf(x, z));
            }
        }

        var finder = new PathFinder();
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        Assert.Equal(finder.FindPath(built, new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 8f), a), finder.FindPath(loaded, new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 8f), b));
        Assert.Equal(a, b);
        // Start and goal lie on either side of the wall, so the loaded grid must also keep them
        // apart.
        Assert.Equal(PathStatus.Unreachable, finder.FindPath(loaded, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -16f), b));
    }

    [Theory]
    [InlineData("shape moved")]
    [InlineData("settings changed")]
    public void ChangedContent_GetsAGridOfItsOwn(string change)
    {
        var settings = new WalkGridSettings();
        WalkGridCache.BuildOrLoad(Yard, settings);
        // Copied, because Yard is shared by the tests and the next step replaces an element.
        WalkShape[] shapes = [.. Yard];
        if (change == "shape moved")
        {
            shapes[2] = WalkShape.Sphere(new Vector3(-2f, 0.5f, 5f), 1.2f);
        }
        else
        {
            // Changes the same settings object used for the first build, so the cache must go by
            // its current values and not by the instance.
            settings.AgentRadius = 0.3f;
        }

        WalkGrid grid = WalkGridCache.BuildOrLoad(shapes, settings);

        // The earlier grid's file stays and the new one is written beside it.
        Assert.Equal(2, _folder.FilesMatching("walkgrid-*.bin").Length);
        AssertSame(WalkGrid.Build(shapes, settings), grid);
    }

    [Fact]
    public void DamagedFile_IsBuiltAgain_NotTrusted()
    {
        var settings = new WalkGridSettings();
        WalkGridCache.BuildOrLoad(Yard, settings);
        string file = _folder.FilesMatching("walkgrid-*.bin")[0];
        byte[] bytes = File.ReadAllBytes(file);
        // Keeps only the first half, so the file's beginning is intact but its cells are cut
        // short.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);

        WalkGrid grid = WalkGridCache.BuildOrLoad(Yard, settings);

        AssertSame(WalkGrid.Build(Yard, settings), grid);
        Assert.Equal(bytes.Length, new FileInfo(file).Length); // and kept again, whole
    }

    private static Quaternion Rotations(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);

    /// <summary>
    /// Sizes are compared first so that the loops cover the same cells in both grids. Floors must
    /// be exactly equal, with no tolerance, since storing a grid must not alter them. Regions are
    /// not compared here.
    /// </summary>
    private static void AssertSame(WalkGrid expected, WalkGrid actual)
    {
        Assert.Equal(expected.Origin, actual.Origin);
        Assert.Equal(expected.CellSize, actual.CellSize);
        Assert.Equal(expected.Width, actual.Width);
        Assert.Equal(expected.Height, actual.Height);
        for (int z = 0; z < expected.Height; z++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                Assert.Equal(expected.IsWalkable(x, z), actual.IsWalkable(x, z));
                Assert.Equal(expected.GetFloor(x, z), actual.GetFloor(x, z));
            }
        }
    }
}
