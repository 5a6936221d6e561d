/*
 * Measures the managed memory allocated while a simulated character walks and then fires, both in
 * shooting mode, and requires zero bytes for each. Measure applies the input, steps warm-up frames
 * and compares the allocation counter before and after 60 further frames.
 */
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

public class PlayerAllocationTests
{
    [Fact]
    public void WalkingAimingAndFiring_AllocateNothing_InSteadyFrames()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim, extra: r =>
        {
            new SceneObject("GameControl").AddComponent<GameControl>().controlMode = ControlMode.touch;
            SceneObject character = r.Player.Owner;
            character.AddComponent<RigidBody>();
            character.AddComponent<CapsuleCollider>();
            CharacterMotor motor = character.AddComponent<CharacterMotor>();
            motor.View = r.Camera.Transform;
            PlayerInputAxes.Bind(motor);
            r.Camera.Target = character.Transform;
            r.Camera.TargetBody = character.GetComponent<RigidBody>();
        });
        rig.Player.myAudio!.Enabled = false; // the recording backend keeps a history of every sound
        sim.Tap(InputNames.ShowShootingMode);
        // The camera axis stays deflected through both phases, so aiming runs in every measured
        // frame.
        sim.SetAxis(InputNames.CameraX, 0.5f);
        sim.Step();

        // Scripted input allocates in the harness, so each phase is set up before it is measured.
        long Measure(Action setUp)
        {
            setUp();
            sim.Step(30); // warm up
            // The counter covers the current thread only, so tests running in parallel do not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sim.Step(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long walking = Measure(() => sim.SetAxis(InputNames.VerticalJoystick, 1f));
        long firing = Measure(() =>
        {
            sim.SetAxis(InputNames.VerticalJoystick, 0f);
            sim.Press(InputNames.FireBullet);
        });
        // Guards against an empty result: zero bytes would prove nothing if the player had not
        // been firing in shooting mode.
        Assert.True(rig.Player.shootModeStatus && rig.Player.firing);
        Assert.Equal(0, walking);
        Assert.Equal(0, firing);
    }
}
