/*
 * Checks how the scene, minimap and UI renderers draw a world, using a device that counts draw
 * calls instead of a window. The usual path is a world frame, then BeginFrame, then the renderers,
 * after which the tests read counters from the device and the scene renderer. The minimap is
 * prepared before the main scene, and its maps, the UI and the fader follow. Movement is judged
 * between successive renders, so the vehicle test has to run frame by frame.
 */
using System.Numerics;
using Duskport.Desktop.Overlay;
using Duskport.Desktop.Render;
using Duskport.Desktop.Sandbox;
using Duskport.Desktop.UI;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Tests.Desktop.Render;

public sealed class SceneWalkTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void SceneWalk_AllocatesNothing_WhenSandboxRunsSteadily()
    {
        World world = World.Create();
        world.LoadBuiltScene(SandboxScene.Name, 1000, SandboxScene.Build);
        var device = new CountingDevice();
        var scene = new SceneRenderer();
        var ui = new UiRenderer();
        var overlay = new OverlayRenderer();
        void Draw()
        {
            device.BeginFrame();
            overlay.PrepareMinimap(scene, device, Frame);
            scene.Render(device, Frame);
            overlay.DrawMaps(scene, device);
            ui.Draw(device, world.GetService<UISystem>());
            overlay.DrawFader(device);
            device.EndFrame();
        }

        // Ninety frames are 1.5 s of game time. They run before counting starts, so one-time
        // allocations from the first draws stay out of the measurement.
        for (int i = 0; i < 90; i++)
        {
            world.Frame(Frame);
            Draw();
        }

        long drawn = 0;
        int mapRedraws = 0;
        for (int i = 0; i < 60; i++)
        {
            world.Frame(Frame);
            // Read after the world has stepped, so only allocations made on this thread inside
            // Draw are counted; the simulation may allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Draw();
            drawn += GC.GetAllocatedBytesForCurrentThread() - before;
            mapRedraws += device.TargetViews;

            // The camera every frame, the minimap's picture shown every frame and drawn again now and then.
            Assert.Equal(1 + device.TargetViews, device.Views);
            Assert.Equal(1, device.TargetsDrawn);
        }

        Assert.Equal(0, drawn);
        // Sixty frames at 1/60 s make one second, so this is one second divided by the refresh
        // interval. An interval of 0.25 s, for instance, would give 4 and accept 3 to 5, since the
        // measured second can start anywhere in a refresh cycle.
        int due = (int)MathF.Round(60 * Frame / MinimapCache.RefreshSeconds);
        Assert.InRange(mapRedraws, due - 1, due + 1);
        // An empty picture would also allocate nothing, so this and the next check make sure that
        // figures, text and shapes were really drawn.
        Assert.True(scene.FiguresLastFrame >= 8, "figures drawn: " + scene.FiguresLastFrame);
        Assert.True(device.TextRuns > 0 && device.Shapes2D > 0);
    }

    [Fact]
    public void Cameras_DrawByDepthAndSkipOtherDisplays_WhenSeveralAreLive()
    {
        World world = World.Create();
        Camera back = Cam("Back", depth: 5f);
        Camera front = Cam("Front", depth: -1f);
        Camera elsewhere = Cam("Phone screen", depth: 0f);
        elsewhere.TargetDisplay = 3;
        front.Transform.Position = new Vector3(1f, 2f, 3f);
        var device = new CountingDevice { LogViews = true };
        var scene = new SceneRenderer();
        world.Frame(Frame);
        device.BeginFrame();
        scene.Render(device, Frame);

        // Three cameras give two views, because the one aimed at display 3 is left out. The lower
        // depth draws first: -1 comes before 5, although that camera was created second. Only the
        // first view clears to the sky; the next clears depth alone and so keeps the picture
        // beneath it.
        Assert.Equal(2, device.ViewLog.Count);
        Assert.Equal(new Vector3(1f, 2f, 3f), device.ViewLog[0].Position);
        Assert.Equal(ClearMode.Sky, device.ViewLog[0].Clear);
        Assert.Equal(ClearMode.DepthOnly, device.ViewLog[1].Clear);
        Assert.Equal(1, device.Skies);
        _ = back;
    }

    [Fact]
    public void Shapes_AreCulled_WhenBehindTheOnlyCamera()
    {
        World world = World.Create();
        Cam("Eye", depth: 0f);
        AddBox(new Vector3(0f, 0f, 10f));
        AddBox(new Vector3(0f, 0f, -10f));
        var device = new CountingDevice();
        var scene = new SceneRenderer();
        world.Frame(Frame);
        device.BeginFrame();
        scene.Render(device, Frame);

        // The camera sits at the origin looking along +Z, so the box at -10 is culled. The 12
        // triangles are one box: six faces of two triangles.
        Assert.Equal(1, scene.ShapesLastFrame);
        Assert.Equal(12, scene.TrianglesLastFrame);
    }

    [Fact]
    public void Vehicle_TurnsItsWheelsForwardAndIgnoresTeleports_WhenMoved()
    {
        World world = World.Create();
        Cam("Eye", depth: 0f);
        var car = new SceneObject("Car");
        FigureMarker f = car.AddComponent<FigureMarker>();
        f.Kind = FigureKind.Car;
        var scene = new SceneRenderer();
        var device = new CountingDevice();
        for (int i = 0; i < 30; i++)
        {
            // 0.1 units per frame at 60 frames a second is 6 units a second, the middle of the
            // range expected below. The positive wheel angle shows that the wheels turn forward.
            car.Transform.Position += new Vector3(0f, 0f, 0.1f);
            world.Frame(Frame);
            scene.Render(device, Frame);
        }

        var st = (FigureState)f.RenderState!;
        Assert.InRange(st.ForwardSpeed, 5f, 7f);
        Assert.InRange(st.WheelAngle, 0.5f, 10f);

        float speed = st.Speed;
        // Read as motion, 500 units in one frame would be 30,000 units a second.
        car.Transform.Position += new Vector3(500f, 0f, 0f);
        world.Frame(Frame);
        scene.Render(device, Frame);
        Assert.True(st.Speed <= speed, "a teleport must not read as speed");
    }

    [Fact]
    public void Figures_AreLeftToTheMinimapsMarkers_WhenOnlyTheMinimapSeesThem()
    {
        World world = World.Create();
        Camera eye = Cam("Eye", depth: 0f);
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var player = new SceneObject("Player");
        Minimap map = new SceneObject("Map").AddComponent<Minimap>();
        map.PlayerTransform = player.Transform;
        var behind = new SceneObject("Walker behind");
        behind.Transform.Position = new Vector3(0f, 0f, -15f);
        behind.AddComponent<FigureMarker>();
        var device = new CountingDevice();
        var scene = new SceneRenderer();
        var overlay = new OverlayRenderer();
        void Draw()
        {
            world.Frame(Frame);
            device.BeginFrame();
            overlay.PrepareMinimap(scene, device, Frame);
            scene.Render(device, Frame);
        }

        Draw();
        // The first frame draws the minimap's picture. The walker at z = -15 is near the player
        // but behind the eye, so the main view has no figure and the minimap's view must not add
        // one to the count.
        Assert.Equal(1, device.TargetViews);
        Assert.Equal(0, scene.FiguresLastFrame);

        behind.Transform.Position = new Vector3(0f, 0f, 15f);
        Draw();
        // Only one frame has passed since the minimap was drawn, so its picture is reused, while
        // the walker now stands in front of the eye and is counted once.
        Assert.Equal(0, device.TargetViews);
        Assert.Equal(1, scene.FiguresLastFrame);
    }

    private static Camera Cam(string name, float depth)
    {
        var o = new SceneObject(name);
        Camera c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    private static void AddBox(Vector3 at)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = at;
        o.AddComponent<ShapeRenderer>();
    }
}
