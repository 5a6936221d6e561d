/*
 * Checks what a camera can see and which box a collider reports. Two tests probe the frustum
 * alone, with boxes and with points, placed at the origin without rotation. The camera and
 * collider tests first make a Simulation, then their scene objects. The camera test works through
 * one camera and one renderer, so its steps depend on their order.
 */
using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using static Duskport.Tests.Platform.Physics.PhysicsKit;

namespace Duskport.Tests.Platform.Physics;

public class VisibilityTests
{
    /// <summary>
    /// The columns are the box center, half its edge length and whether it should be seen, for a
    /// view along +Z. With half size 25 the box at x = 30 spans 5 to 55, so it reaches into the
    /// view.
    /// </summary>
    public static TheoryData<Vector3, float, bool> PerspectiveCases => new()
    {
        { new Vector3(0, 0, 10), 0.5f, true },      // straight ahead
        { new Vector3(0, 0, -10), 0.5f, false },    // behind
        { new Vector3(0, 0, 1500), 0.5f, false },   // beyond the far plane
        { new Vector3(0, 0, 0.1f), 0.05f, false },  // before the near plane
        { new Vector3(30, 0, 10), 0.5f, false },    // far to the side
        { new Vector3(30, 0, 10), 25f, true },      // ... unless it is big enough to reach in
        { new Vector3(0, 8, 10), 0.5f, false },     // above a 60° view at 10 m (half height 5.8)
        { new Vector3(9, 0, 10), 0.5f, true },      // inside the wider horizontal view (half width 10.3)
    };

    [Theory]
    [MemberData(nameof(PerspectiveCases))]
    public void PerspectiveFrustum_SeesBoundsInsideItsVolume(Vector3 center, float halfSize, bool visible)
    {
        Frustum f = Frustum.Perspective(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 1000f);
        // Bounds takes the full size, so the half size is doubled.
        Assert.Equal(visible, f.Intersects(new Bounds(center, new Vector3(halfSize * 2))));
    }

    [Fact]
    public void OrthographicFrustum_IsABox()
    {
        // 5 is the half height and 2 the aspect ratio, so the half width is 5 × 2 = 10 at any
        // depth. The points lie 0.1 to either side of these limits.
        Frustum f = Frustum.Orthographic(Vector3.Zero, Quaternion.Identity, 5f, 2f, 0.3f, 100f);
        Assert.True(f.Contains(new Vector3(9.9f, 4.9f, 50f)));
        Assert.False(f.Contains(new Vector3(10.1f, 0, 50f)));
        Assert.False(f.Contains(new Vector3(0, 5.1f, 50f)));
    }

    [Fact]
    public void AnyCamera_CountsOnlyEnabledDrawnCamerasThatSeeTheLayer()
    {
        using Simulation sim = NewSimulation();
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var target = new SceneObject("target");
        var renderer = target.AddComponent<ShapeRenderer>();

        Assert.True(Visibility.IsVisibleToAnyCamera(renderer));
        Assert.True(Visibility.IsVisibleToAnyCamera(new Bounds(Vector3.Zero, Vector3.One)));

        // Half a turn about Y points the camera along -Z, away from the target at the origin.
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.False(Visibility.IsVisibleToAnyCamera(renderer)); // looking away

        camObj.Transform.Rotation = Quaternion.Identity;
        cam.CullingMask = ~GameLayers.Mask(GameLayers.Civilians);
        target.Layer = GameLayers.Civilians;
        Assert.False(Visibility.IsVisibleToAnyCamera(renderer));
        // Put back before the next change, so that the next false has only one possible cause.
        target.Layer = GameLayers.Default;

        renderer.Visible = false;
        Assert.False(Visibility.IsVisibleToAnyCamera(renderer));
        renderer.Visible = true;

        cam.TargetDisplay = 1;
        Assert.False(Visibility.IsVisibleToAnyCamera(renderer));
        cam.TargetDisplay = 0;

        cam.Enabled = false;
        Assert.False(Visibility.IsVisibleToAnyCamera(renderer));
    }

    [Fact]
    public void ColliderBounds_CoverTheTurnedScaledShape()
    {
        using Simulation sim = NewSimulation();
        SceneObject obj = Box("b", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        obj.Transform.LocalScale = new Vector3(2, 1, 1);
        // Width 2 times scale 2 gives 4 along X; the quarter turn carries that length to Z and
        // leaves 1 along X.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Bounds before = obj.GetComponent<BoxCollider>()!.Bounds;
        sim.Step();
        Bounds after = obj.GetComponent<BoxCollider>()!.Bounds;

        Assert.Equal(new Vector3(1, 2, 3), after.Center);
        Assert.Equal(1f, after.Size.X, 3);
        Assert.Equal(4f, after.Size.Z, 3);
        // The first bounds were read ahead of the step, so they must follow the transform without
        // waiting for one.
        Assert.Equal(after.Size.Z, before.Size.Z, 3);
    }
}
