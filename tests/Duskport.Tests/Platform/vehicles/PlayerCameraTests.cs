/*
 * Drives a PlayerCamera through a headless Simulation and checks its pitch limits, its hold over
 * shooting and facing while aiming, and where it places itself. Build makes a kinematic character
 * that doubles as the shooter, a camera that follows it and a set of rules, then runs one step, so
 * a test starts with a frame already behind it. From there a test changes a field or an input
 * axis, steps the simulation and reads the camera's transform or what the Shooter fake recorded.
 * The Rig it gets back stays live, so rules can still be changed between steps.
 */
using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class PlayerCameraTests
{
    private sealed class Shooter : Behaviour, IShootingTarget
    {
        public bool Mode;
        /// <summary>
        /// Holds the last value passed to SetShootingEnabled, with null meaning no call since the
        /// last reset. That lets a test tell "switched off" from "left alone".
        /// </summary>
        public bool? Allowed;

        public bool InShootingMode => Mode;

        public void SetShootingEnabled(bool enabled) => Allowed = enabled;
    }

    private sealed class Rules : IPlayerCameraRules
    {
        public bool Touch;
        public IShootingTarget? Shooter;

        public bool TouchControls => Touch;

        public IShootingTarget? ActiveShooter => Shooter;
    }

    private sealed class Rig
    {
        public PlayerCamera Cam = null!;
        public Shooter Character = null!;
        public Rules Rules = new();
    }

    /// <summary>
    /// Passing withRules as false leaves the camera's Rules null, while the Rig still carries its
    /// own Rules object that then has no effect.
    /// </summary>
    private static Rig Build(Simulation sim, bool touch, bool aiming, bool withRules = true)
    {
        var rig = new Rig();
        sim.LoadFixture(_ =>
        {
            var character = new SceneObject("Character");
            character.AddComponent<RigidBody>().IsKinematic = true;
            rig.Character = character.AddComponent<Shooter>();
            rig.Character.Mode = aiming;
            var camObj = new SceneObject("PlayerCamera");
            camObj.AddComponent<Camera>();
            rig.Cam = camObj.AddComponent<PlayerCamera>();
            PlayerInputAxes.Bind(rig.Cam);
            rig.Cam.Target = character.Transform;
            rig.Cam.TargetBody = character.GetComponent<RigidBody>();
            rig.Rules.Touch = touch;
            rig.Rules.Shooter = rig.Character;
            rig.Cam.Rules = withRules ? rig.Rules : null;
        });
        // This step already runs the camera on a standing character, so when aiming it can set
        // Allowed before the test begins. Tests that look for the absence of a call therefore put
        // Allowed back to null first.
        sim.Step();
        return rig;
    }

    /// <summary>
    /// The narrow range of -20 to 20 needs touch controls and aiming together; either one alone
    /// keeps -40 to 60. A negative CameraY raises the pitch and a positive one lowers it, and an
    /// input of 100 is large enough to reach the limit within three steps.
    /// </summary>
    [Theory]
    [InlineData(true, true, -20f, 20f)]
    [InlineData(true, false, -40f, 60f)]
    [InlineData(false, true, -40f, 60f)]
    [InlineData(false, false, -40f, 60f)]
    public void Pitch_StaysWithinTheLimitsOfTheMode(bool touch, bool aiming, float min, float max)
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch, aiming);
        sim.SetAxis(InputNames.CameraY, -100f);
        sim.Step(3);
        Assert.Equal(max, rig.Cam.Pitch);
        // Euler angles may come back wrapped, so a pitch of -20 can read as 340. DeltaAngle from
        // zero turns that into -20 again before the comparison.
        Assert.Equal(max, Mathx.DeltaAngle(0f, rig.Cam.Transform.EulerAngles.X), 2);

        sim.SetAxis(InputNames.CameraY, 100f);
        sim.Step(3);
        Assert.Equal(min, rig.Cam.Pitch);
        Assert.Equal(min, Mathx.DeltaAngle(0f, rig.Cam.Transform.EulerAngles.X), 2);
    }

    [Fact]
    public void StandingWhileAiming_EnablesShooting_AndTurnsTheCharacterToTheCameraHeading()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: true, aiming: true);
        // A turn speed of zero means no limit here, not a frozen character: the full 75 degrees
        // are reached within two steps.
        rig.Cam.AimTurnSpeed = 0f;
        rig.Cam.Yaw = 75f;
        sim.Step(2);
        Assert.True(rig.Character.Allowed);
        Assert.Equal(75f, rig.Character.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void StandingWhileAiming_TurnsTheCharacterAtItsTurnRate()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: true, aiming: true);
        rig.Cam.AimTurnSpeed = 600f;
        rig.Cam.Yaw = 90f;
        sim.Step();
        // One step is 1/60 s, so 600 degrees a second gives 10 degrees. The remaining 80 take
        // about 0.13 s, well inside the half second that follows.
        Assert.Equal(10f, rig.Character.Transform.EulerAngles.Y, 2);
        sim.RunFor(0.5f);
        Assert.Equal(90f, rig.Character.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// On touch controls moving sends an explicit false. Otherwise the expected null means that
    /// SetShootingEnabled is not called at all while moving.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, null)]
    public void MovingWhileAiming_BlocksShootingOnTouchControlsOnly(bool touch, bool? expected)
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch, aiming: true);
        rig.Character.Allowed = null;
        float yaw = rig.Character.Transform.EulerAngles.Y;
        rig.Cam.Yaw = 120f;
        sim.SetAxis(InputNames.HorizontalJoystick, 0.3f);
        sim.Step(3);
        Assert.Equal(expected, rig.Character.Allowed);
        Assert.Equal(yaw, rig.Character.Transform.EulerAngles.Y); // only standing turns it
    }

    [Fact]
    public void NotAiming_LeavesShootingAndFacingAlone()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: true, aiming: false);
        rig.Cam.Yaw = 120f;
        sim.Step(2);
        // The first two steps cover a standing character and these cover a moving one, so neither
        // state may touch shooting or facing without aiming.
        sim.SetAxis(InputNames.VerticalJoystick, 1f);
        sim.Step(2);
        Assert.Null(rig.Character.Allowed);
        Assert.Equal(0f, rig.Character.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Shooting_IsSwitchedOnTheActivePlayer_ThatTheRulesName()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: true, aiming: true);
        rig.Character.Allowed = null;
        // With rules present, a null shooter is final: the camera does not fall back to the
        // character it follows, as it does when Rules itself is null.
        rig.Rules.Shooter = null; // the active player is a vehicle
        sim.Step(2);
        Assert.Null(rig.Character.Allowed);
    }

    [Fact]
    public void WithoutRules_TheFollowedCharacterIsTheShooter()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: false, aiming: true, withRules: false);
        sim.Step();
        Assert.True(rig.Character.Allowed);
    }

    [Fact]
    public void Camera_SitsBehindThePivot_AndCatchesUpWithAMovedTarget()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: true, aiming: false);
        PlayerCamera cam = rig.Cam;
        cam.Pitch = 0f;
        cam.FootShoulderOffset = 0f; // straight behind, to read the distance off the position
        sim.Step();
        // With yaw and pitch at zero the camera looks along +Z, so its place is the pivot moved
        // back by Distance on Z.
        var pivot = new Vector3(0f, cam.PivotHeight, 0f);
        Assert.True(Vector3.Distance(pivot - (Vector3.UnitZ * cam.Distance), cam.Transform.Position) < 1e-3f, $"{cam.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, cam.Transform.Forward) < 1e-4f);

        rig.Character.Transform.Position = new Vector3(3f, 0f, 0f);
        sim.Step();
        Assert.True(cam.Transform.Position.X is > 0f and < 3f); // follows smoothly, not at once
        sim.RunFor(1f);
        Assert.True(Vector3.Distance(new Vector3(3f, cam.PivotHeight, -cam.Distance), cam.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void AimingView_MovesOverTheShoulderAndCloser()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: true, aiming: true);
        PlayerCamera cam = rig.Cam;
        cam.Pitch = 0f;
        sim.RunFor(0.5f);
        // Yaw is zero, so the shoulder offset shows up purely on X and the shorter shooting
        // distance purely on Z. Half a second gives the view time to settle from the normal one.
        Assert.Equal(cam.ShoulderOffset, cam.Transform.Position.X, 3);
        Assert.Equal(-cam.ShootingDistance, cam.Transform.Position.Z, 3);
    }

    [Fact]
    public void Camera_PullsInFrontOfAWall_AndEasesBackOutWhenItIsGone()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, touch: true, aiming: false);
        PlayerCamera cam = rig.Cam;
        cam.Pitch = 0f;
        cam.FootShoulderOffset = 0f;
        CapsuleCollider body = rig.Character.Owner.AddComponent<CapsuleCollider>(); // the character's own shape is looked through
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Height = 1.8f;
        sim.Step(2);
        // The pivot may lie inside or near the capsule, so a full distance here proves that the
        // character does not count as an obstacle. It is also the baseline for the wall below.
        Assert.Equal(-cam.Distance, cam.Transform.Position.Z, 3);

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, -2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.2f); // front face at z = -1.9
        sim.Step();
        Assert.True(cam.Transform.Position.Z > -1.9f + (cam.ClipRadius * 0.9f), $"{cam.Transform.Position}");
        Assert.True(cam.CurrentDistance < 1.9f);

        EngineObject.Destroy(wall);
        sim.Step();
        // Taken one step after the wall is destroyed and compared with the next step. The distance
        // must grow yet stay below the full value, so a camera that snaps straight back fails.
        float pulled = cam.CurrentDistance;
        sim.Step();
        Assert.True(cam.CurrentDistance > pulled && cam.CurrentDistance < cam.Distance); // eases out
        sim.RunFor(1f);
        Assert.Equal(cam.Distance, cam.CurrentDistance, 3);
    }
}
