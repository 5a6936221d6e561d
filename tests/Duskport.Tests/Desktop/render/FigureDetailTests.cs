/*
 * Checks that a person far from the camera is built with fewer triangles, and that coming close
 * restores the full figure. One renderer and device serve all three distances, so a detail level
 * left over from the far frame would show.
 */
using System.Numerics;
using Duskport.Desktop.Render;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Tests.Desktop.Render;

public sealed class FigureDetailTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Person_IsBuiltLighterButStillDrawn_WhenFarFromTheMainView()
    {
        World world = World.Create();
        new SceneObject("Eye").AddComponent<Camera>();
        var person = new SceneObject("Person");
        person.AddComponent<FigureMarker>();
        var scene = new SceneRenderer();
        var device = new CountingDevice();

        int At(float distance)
        {
            person.Transform.Position = new Vector3(0f, 0f, distance);
            world.Frame(Frame);
            device.BeginFrame();
            scene.Render(device, Frame);
            Assert.Equal(1, scene.FiguresLastFrame);
            return scene.TrianglesLastFrame;
        }

        int near = At(5f);
        int far = At(80f);
        int nearAgain = At(6f);

        // With 900 triangles near, far must lie between 225 and 600.
        Assert.InRange(far, near / 4, near * 2 / 3);
        Assert.Equal(near, nearAgain);
    }
}
