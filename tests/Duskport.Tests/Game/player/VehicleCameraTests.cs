/*
 * Steps a vehicle camera through simulated time and checks where it comes to rest: chase distance
 * and pitch, the cycle of fixed views on the C key, and odd settings. Each test makes its own
 * Simulation, has Build load a target and camera into it, adjusts the returned Rig and then steps.
 * The frame time given to the Simulation matters in the key tests, because a press is taken in a
 * physics step, and a frame may hold none, one or several of those.
 */
using System.Numerics;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Tests.Game.Player;

public class VehicleCameraTests
{
    /// <summary>
    /// Build fills these inside the fixture callback, so the null! values last only until
    /// LoadFixture has run it.
    /// </summary>
    private sealed class Rig
    {
        public VehicleCamera Cam = null!;
        public Transform Target = null!;
        public Transform[] Views = [];
    }

    /// <summary>A camera following a target on open ground, optionally with a wall behind it and fixed views.</summary>
    private static Rig Build(Simulation sim, int views = 0, bool wall = false, float targetPitch = 0f)
    {
        var rig = new Rig();
        sim.LoadFixture(_ =>
        {
            var target = new SceneObject("Target");
            target.Transform.SetPositionAndRotation(Vector3.Zero, Rotations.Euler(targetPitch, 0f, 0f));
            rig.Target = target.Transform;
            rig.Views = new Transform[views];
            for (int i = 0; i < views; i++)
            {
                var v = new SceneObject("View " + (i + 1), target.Transform);
                // Views hang from the target at heights 1, 2 and 3 with yaws of 90, 180 and 270
                // degrees, so no two share a pose and a wrong index shows up.
                v.Transform.LocalPosition = new Vector3(0f, 1f + i, 1f);
                v.Transform.LocalRotation = Rotations.Euler(0f, 90f * (i + 1), 0f);
                rig.Views[i] = v.Transform;
            }

            if (wall)
            {
                // Its near face 2 units behind the pivot.
                var w = new SceneObject("Wall") { Layer = GameLayers.Concrete };
                // A depth of 1 centred on z = -2.5 spans -3 to -2, which gives the chase test its
                // blocked distance of 2.
                w.Transform.Position = new Vector3(0f, 1f, -2.5f);
                w.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 1f);
            }

            var o = new SceneObject("Vehicle camera");
            o.AddComponent<Camera>();
            rig.Cam = o.AddComponent<VehicleCamera>();
            rig.Cam.target = target.Transform;
            rig.Cam.cameraSwitchView = rig.Views;
            rig.Cam.Angle = 0f;
        });
        return rig;
    }

    /// <summary>
    /// The height is added along the world's Y axis, so pitching or rolling the target does not
    /// move the pivot.
    /// </summary>
    private static Vector3 Pivot(Rig rig) => rig.Target.Position + new Vector3(0f, rig.Cam.height, 0f);

    /// <summary>
    /// The middle case has a wall that the mask leaves out, so the camera keeps its 5 units; that
    /// ties the shorter distance to the mask and not just to the wall being there.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 5f)]
    [InlineData(true, 0, 5f)]
    [InlineData(true, GameLayers.Concrete, 2f)]
    public void Chase_SitsAtTheLineOfSightDistance_BehindThePivot(bool wall, int blockingLayer, float expected)
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, wall: wall);
        // Zero stands for an empty mask here, not for layer number 0.
        rig.Cam.lineOfSightMask = blockingLayer == 0 ? 0 : GameLayers.Mask(blockingLayer);
        sim.RunFor(1f);
        Assert.Equal(expected, Vector3.Distance(rig.Cam.Transform.Position, Pivot(rig)), 3);
        // Distance alone would also accept a camera in front of the target, so the sign of Z
        // settles the side.
        Assert.True(rig.Cam.Transform.Position.Z < 0f);
    }

    [Fact]
    public void Chase_PitchSettlesAtTheTargetsPlusTheAngle_AndNeverRolls()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, targetPitch: 10f);
        rig.Cam.Angle = 20f;
        // The target's pitch of 10 plus the Angle of 20 gives the expected 30, while the roll of
        // 15 is there to prove that it is not passed on.
        rig.Target.Rotation = Rotations.Euler(10f, 40f, 15f);
        sim.RunFor(4f);
        Vector3 e = rig.Cam.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 1);
        // DeltaAngle makes a roll read as 359.9999 count as nearly zero.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, e.Z), 3);
    }

    [Fact]
    public void FixedViews_ComeInTurnWithC_PositionAtOnceAndRotationEasingIn()
    {
        // Frames a little longer than a physics step, so every frame takes the key.
        using var sim = new Simulation(frameTime: 0.025f);
        Rig rig = Build(sim, views: 3);
        sim.Step(5);
        int[] expected = [1, 2, 3, 0];
        for (int i = 0; i < expected.Length; i++)
        {
            sim.TapKey(Key.C);
            sim.Step();
            Assert.Equal(expected[i], rig.Cam.Switch);
            // Zero is the chase view, which has no entry in Views; the lookup below subtracts one
            // and would ask for index -1.
            if (expected[i] == 0)
            {
                continue;
            }

            Transform view = rig.Views[expected[i] - 1];
            Assert.Equal(view.Position, rig.Cam.Transform.Position);
            // One step after the key the position must match exactly while the rotation is still
            // on its way, so this has to run before the two seconds of easing.
            Assert.NotEqual(view.Rotation, rig.Cam.Transform.Rotation);
            sim.RunFor(2f);
            // A quaternion and its negative are the same rotation, hence the absolute value;
            // 0.9999 allows about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(view.Rotation, rig.Cam.Transform.Rotation)) > 0.9999f);
        }
    }

    [Fact]
    public void C_AdvancesOneView_WhenOneFrameRunsSeveralPhysicsSteps()
    {
        // A frame this long holds several physics steps, in which a single press could be counted
        // more than once.
        using var sim = new Simulation(frameTime: 0.07f);
        Rig rig = Build(sim, views: 3);
        sim.Step(2);
        sim.TapKey(Key.C);
        sim.Step();
        Assert.Equal(1, rig.Cam.Switch);
    }

    [Fact]
    public void C_IsMissed_InAFrameWithNoPhysicsStep()
    {
        using var sim = new Simulation(frameTime: 0.005f);
        Rig rig = Build(sim, views: 3);
        sim.Step(8);

        // Find a frame that runs no step: the accumulator holds less than one step after it.
        int misses = 0;
        for (int i = 0; i < 4; i++)
        {
            // Read afresh for each press, since a press that is taken changes Switch even when it
            // wraps from 3 to 0.
            int before = rig.Cam.Switch;
            sim.TapKey(Key.C);
            sim.Step();
            if (rig.Cam.Switch == before)
            {
                misses++;
            }
        }

        // The range asks for at least one missed press and at least one taken among the four.
        Assert.InRange(misses, 1, 3);
    }

    [Fact]
    public void EmptyViewList_KeepsTheChaseView_OnASwitch()
    {
        using var sim = new Simulation(frameTime: 0.025f);
        Rig rig = Build(sim);
        sim.TapKey(Key.C);
        sim.Step();
        Assert.Equal(0, rig.Cam.Switch);
    }

    [Fact]
    public void LeftoverSwitch_ShowsTheChaseView_OnAVehicleWithFewerViews()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, views: 1);
        // With one view, 3 points past the end of the list, and the camera must fall back to the
        // chase distance.
        rig.Cam.Switch = 3;
        sim.RunFor(1f);
        Assert.Equal(5f, Vector3.Distance(rig.Cam.Transform.Position, Pivot(rig)), 3);
    }

    [Theory]
    [InlineData("no smoothing")]
    [InlineData("no target")]
    [InlineData("destroyed target")]
    [InlineData("no view list")]
    public void Step_StaysSound_WithOddSettings(string oddity)
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, views: 2);
        // These steps give the camera a settled place to hold, which the cases without a target
        // compare against.
        sim.Step(3);
        Vector3 before = rig.Cam.Transform.Position;
        switch (oddity)
        {
            case "no smoothing":
                rig.Cam.smooth = 0f;
                break;
            case "no target":
                rig.Cam.target = null;
                break;
            case "destroyed target":
                SceneObject.Destroy(rig.Target.Owner);
                break;
            case "no view list":
                rig.Cam.cameraSwitchView = null!;
                // A switch of 1 asks for a fixed view while there is no list to take it from.
                rig.Cam.Switch = 1;
                break;
        }

        sim.RunFor(1f);
        Vector3 p = rig.Cam.Transform.Position;
        // A division by a zero smoothing time would show up as NaN or infinity in the position or
        // the stored velocities.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.True(float.IsFinite(rig.Cam.xVelocity) && float.IsFinite(rig.Cam.yVelocity));
        if (oddity is "no target" or "destroyed target")
        {
            Assert.Equal(before, p);
        }

        if (oddity == "no view list")
        {
            rig.Cam.AdvanceView();
            Assert.Equal(0, rig.Cam.Switch);
        }
    }
}
