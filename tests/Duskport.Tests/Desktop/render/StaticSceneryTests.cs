/*
 * Tests how shapes that keep still are baked into static cells and how they leave them again. Each
 * test places cameras and boxes, then calls Run to step the world and render until the still-frame
 * threshold is passed. It then changes something and compares the baked count with the triangles
 * drawn. A box must be drawn through one path only, either from its cell or as an instance, so its
 * total stays at 12 and never reaches 24.
 */
using System.Numerics;
using Duskport.Desktop.Render;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Tests.Desktop.Render;

public sealed class StaticSceneryTests
{
    private const float Frame = 1f / 60f;
    private const int BoxTriangles = 12;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the world, the device
    /// counters and the baked cells start fresh every time.
    /// </summary>
    private readonly World _world = World.Create();
    private readonly CountingDevice _device = new();
    private readonly SceneRenderer _scene = new();

    [Fact]
    public void StillShape_IsUploadedOnceAndDrawnFromItsCell_AfterKeepingStill()
    {
        Cam("Eye", Vector3.Zero, 0f);
        Box(new Vector3(0f, 0f, 10f));
        // Five frames beyond the threshold leave a margin for the bake and its upload to happen.
        Run(StaticScenery.StillFramesToBake + 5);
        int uploads = _device.StaticUploads;

        // Another second of stillness must not upload again. Zero instanced triangles with 12
        // drawn in total shows that the box comes from its cell.
        Run(60);

        Assert.Equal(1, _scene.Scenery.BakedShapes);
        Assert.Equal(1, uploads);
        Assert.Equal(uploads, _device.StaticUploads);
        Assert.Equal(0, _device.InstancedTriangles);
        Assert.Equal(BoxTriangles, _scene.TrianglesLastFrame);
    }

    [Fact]
    public void BakedShape_DrawsOnceAtItsNewPlace_WhenMoved()
    {
        Cam("Eye", Vector3.Zero, 0f);
        SceneObject box = Box(new Vector3(0f, 0f, 10f));
        Run(StaticScenery.StillFramesToBake + 5);

        box.Transform.Position = new Vector3(1f, 0f, 10f);
        // One frame is enough to take the box out of its cell and draw it as an instance.
        Run(1);

        // Drawn once where it is now, never also where it was baked.
        Assert.Equal(BoxTriangles, _scene.TrianglesLastFrame);
        Assert.Equal(0, _scene.Scenery.BakedShapes);
        Assert.Equal(BoxTriangles, _device.InstancedTriangles);

        // A single move does not bar the box from baking; it returns to a cell once it has kept
        // still long enough.
        Run(StaticScenery.StillFramesToBake + 5);
        Assert.Equal(1, _scene.Scenery.BakedShapes);
    }

    [Fact]
    public void ShapeThatKeepsMoving_StaysWithTheMovingThings_AfterLeavingItsCellTwice()
    {
        Cam("Eye", Vector3.Zero, 0f);
        SceneObject box = Box(new Vector3(0f, 0f, 10f));
        // Each pass bakes the box and then moves it, and the renderer notices the move in the next
        // Run. The last move is therefore noticed in the long Run after the loop, which uses up
        // the final allowed demotion.
        for (int i = 0; i < StaticScenery.MaxDemotions; i++)
        {
            Run(StaticScenery.StillFramesToBake + 5);
            Assert.Equal(1, _scene.Scenery.BakedShapes);
            box.Transform.Position += new Vector3(0.5f, 0f, 0f);
        }

        // Three times the threshold would be ample for baking, so a count of zero means that the
        // box is now barred from the cells.
        Run(StaticScenery.StillFramesToBake * 3);

        Assert.Equal(0, _scene.Scenery.BakedShapes);
        Assert.Equal(BoxTriangles, _scene.TrianglesLastFrame);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("recoloured")]
    [InlineData("destroyed")]
    [InlineData("switched off")]
    public void BakedShape_IsDrawnAsItIsNow_WhenChangedOrGone(string change)
    {
        Cam("Eye", Vector3.Zero, 0f);
        SceneObject box = Box(new Vector3(0f, 0f, 10f));
        ShapeRenderer shape = box.GetComponent<ShapeRenderer>()!;
        Run(StaticScenery.StillFramesToBake + 5);

        switch (change)
        {
            case "hidden":
                shape.Visible = false;
                break;
            case "recoloured":
                shape.Color = new Color(1f, 0f, 0f, 0.5f);
                break;
            case "destroyed":
                EngineObject.Destroy(box);
                break;
            default:
                box.SetActive(false);
                break;
        }

        Run(1);

        // Only the recoloured box is still visible, half transparent, and keeps its 12 triangles.
        // In all four cases the old baked copy has to be gone after one frame.
        int expected = change == "recoloured" ? BoxTriangles : 0;
        Assert.Equal(expected, _scene.TrianglesLastFrame);
        Assert.Equal(0, _scene.Scenery.BakedShapes);
    }

    [Fact]
    public void Cells_AreCulledPerView_WhenTwoCamerasLookAway_FromEachOther()
    {
        Camera front = Cam("Front", Vector3.Zero, 0f);
        front.ViewportWidth = 0.5f;
        Camera back = Cam("Back", Vector3.Zero, 180f);
        back.ViewportX = 0.5f;
        back.ViewportWidth = 0.5f;
        back.Depth = 1f;
        Box(new Vector3(0f, 0f, 100f));
        Box(new Vector3(0f, 0f, -100f));
        Run(StaticScenery.StillFramesToBake + 5);

        Assert.Equal(2, _scene.Scenery.BakedShapes);
        Assert.Equal(2, _scene.ViewCount);
        // The views share the screen in left and right halves and follow camera depth, so index 0
        // is the front one. Each sees just the box on its own side; without culling per view each
        // would report 24.
        Assert.Equal(BoxTriangles, _scene.ViewTriangles(0));
        Assert.Equal(BoxTriangles, _scene.ViewTriangles(1));
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Frame(Frame);
            _device.BeginFrame();
            _scene.Render(_device, Frame);
        }
    }

    /// <summary>
    /// Yaw is in degrees about the vertical axis: 0 looks along +Z, and 180 becomes pi radians and
    /// looks along -Z.
    /// </summary>
    private static Camera Cam(string name, Vector3 at, float yaw)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return o.AddComponent<Camera>();
    }

    private static SceneObject Box(Vector3 at)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = at;
        o.AddComponent<ShapeRenderer>();
        return o;
    }
}
