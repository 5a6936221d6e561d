/*
 * Checks how CharacterMotor turns stick, button and jump input into movement, turning, animation
 * and contact with walls and kerbs. Build puts a capsule character on a floor and returns a Rig
 * with the parts the tests read; some tests add solid boxes through its extra callback. A test
 * then sets axes or a jump request, advances the simulation and reads the motor, body, animation
 * or position. Tests that check the change made by one step fix the frame time at 0.02 s, so that
 * the expected change is a rate times 0.02.
 */
using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class CharacterMotorTests
{
    /// <summary>A button of this fixture's own: the game binds none to running.</summary>
    private const string RunButton = "Run";

    private sealed class Requests : ICharacterRequests
    {
        public bool Jump;

        /// <summary>
        /// Reading the request clears it, so one press yields a single true. The tests look at Jump
        /// afterwards to see whether the motor has asked.
        /// </summary>
        public bool ConsumeJump()
        {
            bool j = Jump;
            Jump = false;
            return j;
        }
    }

    /// <summary>
    /// The fields are filled inside the fixture callback, which has run by the time Build returns,
    /// so tests can use them without null checks.
    /// </summary>
    private sealed class Rig
    {
        public CharacterMotor Motor = null!;
        public RigidBody Body = null!;
        public AnimationController Anim = null!;
        public Transform View = null!;
        public Requests Requests = new();
    }

    /// <summary>A character standing on a wide floor, with a view transform turned to a heading.</summary>
    private static Rig Build(Simulation sim, float viewYaw = 0f, Action<SceneBuildContext>? extra = null)
    {
        var rig = new Rig();
        sim.LoadFixture(ctx =>
        {
            FlatFloor.Add("Floor", 80f);

            var character = new SceneObject("Character") { Tag = GameTags.Player };
            rig.Body = character.AddComponent<RigidBody>();
            rig.Body.Mass = 70f;
            // Stops the capsule from toppling while leaving it free to turn about the vertical
            // axis.
            rig.Body.FreezeRotationXZ = true;
            CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            // Half the height, so the capsule's bottom is at the object's origin. Position.Y is
            // then the height of the feet, which the kerb and jump tests rely on.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            rig.Anim = character.AddComponent<AnimationController>();
            rig.Motor = character.AddComponent<CharacterMotor>();
            rig.Motor.Requests = rig.Requests;
            rig.Motor.RunButton = RunButton;
            rig.Motor.JumpTrigger = AnimationNames.Jump;
            PlayerInputAxes.Bind(rig.Motor);

            var view = new SceneObject("View");
            // The view is pitched as well as turned. Movement must follow its yaw alone, so the
            // expected headings take no account of the 20 degrees.
            view.Transform.Rotation = Rotations.Euler(20f, viewYaw, 0f);
            rig.View = view.Transform;
            rig.Motor.View = rig.View;
            // Runs last, so extra solids join a scene that already has its floor and character,
            // before the first step.
            extra?.Invoke(ctx);
        });
        sim.Step(10); // settle on the floor
        return rig;
    }

    /// <summary>
    /// X comes first in Atan2, so 0 degrees is +Z and 90 is +X. For (-1, 0, 0) it yields -90, which
    /// Repeat turns into 270.
    /// </summary>
    private static float HeadingOf(Vector3 v) => Mathx.Repeat(MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg, 360f);

    /// <summary>
    /// The expected heading is the view's yaw plus the stick's own angle. In the last row equal
    /// deflections give 45 degrees, and 200 + 45 = 245.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(0f, -1f, 0f, 270f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(90f, 0f, 1f, 90f)]
    [InlineData(90f, 1f, 0f, 180f)]
    [InlineData(200f, 0.7f, 0.7f, 245f)]
    public void Stick_MovesRelativeToTheViewHeading(float viewYaw, float h, float v, float heading)
    {
        using var sim = new Simulation(frameTime: 0.02f);
        Rig rig = Build(sim, viewYaw);
        sim.SetAxis(InputNames.HorizontalJoystick, h);
        sim.SetAxis(InputNames.VerticalJoystick, v);
        sim.Step();
        Assert.True(rig.Motor.DesiredVelocity.LengthSquared() > 0f);
        // Compares through DeltaAngle so that 359.99 and 0 count as equal.
        Assert.Equal(0f, Mathx.DeltaAngle(heading, HeadingOf(rig.Motor.DesiredVelocity)), 1);
    }

    /// <summary>
    /// A push of 0.05 is ignored, and 0.8 already gives the full running speed of 5.5. The run
    /// button turns the walking 1.1 at a push of 0.4 into 2.75, half the full running speed.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, 0f, false)]
    [InlineData(0.4f, false, 1.1f, false)]
    [InlineData(0.8f, false, 5.5f, true)]
    [InlineData(1f, false, 5.5f, true)]
    [InlineData(0.4f, true, 2.75f, true)]
    public void Speed_FollowsTheDeflection_AndRunsWhenPushedFarOrWithTheRunButton(float amount, bool runButton, float speed, bool running)
    {
        using var sim = new Simulation(frameTime: 0.02f);
        Rig rig = Build(sim);
        if (runButton)
        {
            sim.Press(RunButton);
        }

        sim.SetAxis(InputNames.VerticalJoystick, amount);
        sim.Step();
        // DesiredVelocity is what the stick asks for and is complete after one step; the actual
        // speed needs time to build up.
        Assert.Equal(speed, rig.Motor.DesiredVelocity.Length(), 3);
        Assert.Equal(running, rig.Motor.IsRunning);
    }

    [Fact]
    public void Velocity_BuildsUpAtTheAcceleration_AndStopsAtTheDeceleration()
    {
        using var sim = new Simulation(frameTime: 0.02f);
        Rig rig = Build(sim);
        sim.SetAxis(InputNames.VerticalJoystick, 1f);
        sim.Step();
        Assert.Equal(rig.Motor.Acceleration * 0.02f, rig.Motor.HorizontalSpeed, 1);
        // Reaching 5.5 m/s in about half a second needs an acceleration of at least 11 m/s².
        // Stopping within the 0.3 s below needs a deceleration of about 18 or more.
        sim.RunFor(0.5f);
        Assert.Equal(rig.Motor.RunSpeed, rig.Motor.HorizontalSpeed, 1);

        sim.SetAxis(InputNames.VerticalJoystick, 0f);
        sim.RunFor(0.3f);
        Assert.Equal(0f, rig.Motor.HorizontalSpeed, 2);
    }

    [Fact]
    public void Character_TurnsTowardItsMovement_AtTheTurnRate()
    {
        using var sim = new Simulation(frameTime: 0.02f);
        Rig rig = Build(sim);
        sim.SetAxis(InputNames.HorizontalJoystick, 1f);
        sim.Step();
        Assert.Equal(rig.Motor.TurnSpeed * 0.02f, rig.Motor.Transform.EulerAngles.Y, 1);
        sim.RunFor(0.5f);
        // The turn must end at the movement's heading without swinging past it.
        Assert.Equal(90f, rig.Motor.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Jump_TakesTheRequestOnce_AndLeavesTheGround()
    {
        using var sim = new Simulation(frameTime: 0.02f);
        Rig rig = Build(sim);
        Assert.True(rig.Motor.IsGrounded);
        rig.Requests.Jump = true;
        sim.Step();
        // A cleared flag shows that the motor consumed the request in the same step in which it
        // left the ground.
        Assert.False(rig.Requests.Jump);
        Assert.False(rig.Motor.IsGrounded);
        Assert.True(rig.Body.Velocity.Y > 0f);
        Assert.Equal(AnimationNames.Jump, rig.Anim.LastTrigger);

        // A request in the air is dropped, not kept for the landing.
        rig.Requests.Jump = true;
        sim.Step();
        Assert.False(rig.Requests.Jump);
        // The count is still 1, so the second request was consumed without setting off another
        // jump.
        Assert.Equal(1, rig.Anim.TriggerCount);
    }

    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(0.5f, "Walk")]
    [InlineData(1f, "Run")]
    public void Animation_GetsTheSpeedAndTheLoop(float amount, string loop)
    {
        using var sim = new Simulation(frameTime: 0.02f);
        Rig rig = Build(sim);
        sim.SetAxis(InputNames.VerticalJoystick, amount);
        // Long enough for the speed to settle, since the loop is checked against the final speed
        // and not the one during acceleration.
        sim.RunFor(0.6f);
        Assert.Equal(loop, rig.Anim.Loop);
        Assert.Equal(rig.Motor.HorizontalSpeed, rig.Anim.GetFloat("Speed"), 3);
    }

    /// <summary>
    /// Takes the middle of the box and its full size, so the top is at center.Y plus half of
    /// size.Y: 0.075 + 0.075 = 0.15 for the kerb below.
    /// </summary>
    private static void Solid(string name, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void Motor_WalksAroundTheCornerOfABuilding_AndUpAKerb()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, extra: _ =>
        {
            Solid("Building", new Vector3(2.5f, 1.5f, 2.5f), new Vector3(3f, 3f, 3f)); // west face x = 1, north face z = 4
            Solid("Kerb", new Vector3(8f, 0.075f, 6f), new Vector3(5f, 0.15f, 6f)); // 15 cm high, from x = 5.5
        });
        Transform t = rig.Motor.Transform;
        float r = 0.3f;

        // Up the west wall, pushing into it: the character slides along with most of its speed.
        sim.SetAxis(InputNames.HorizontalJoystick, 0.5f);
        sim.SetAxis(InputNames.VerticalJoystick, 0.85f);
        // The stick's direction brings the capsule to the wall at about z = 1.2, just past the
        // building's near corner at z = 1. By 1.5 it is sliding along the wall.
        Assert.True(sim.RunUntil(() => t.Position.Z > 1.5f, 2f));
        float z0 = t.Position.Z;
        sim.RunFor(0.4f);
        // The capsule's centre can come no nearer than its radius, x = 0.7; 0.02 is the tolerance.
        Assert.True(t.Position.X < 1f - r + 0.02f, $"{t.Position}");
        // The stick's forward part is 0.85, so an unhindered run would cover 0.85 of RunSpeed
        // along z. At least 90 per cent of that must survive the contact: about 4.2 m/s for a run
        // speed of 5.5.
        Assert.True((t.Position.Z - z0) / 0.4f > 0.9f * rig.Motor.RunSpeed * 0.85f, $"{t.Position}");
        Assert.True(sim.RunUntil(() => t.Position.Z > 4f + r + 0.1f, 2f), $"{t.Position}");

        // Round the corner and along the north wall, pushing into it, then up the kerb beyond.
        sim.SetAxis(InputNames.HorizontalJoystick, 0.95f);
        sim.SetAxis(InputNames.VerticalJoystick, -0.3f);
        float closest = float.MaxValue;
        bool passed = sim.RunUntil(() =>
        {
            // Recorded at every check and not only at the end, so that a brief cut into the corner
            // is caught as well.
            closest = MathF.Min(closest, DistanceToBlock(t.Position, 1f, 4f, 1f, 4f));
            // One metre past the kerb's edge at x = 5.5, so the height check below is made on top
            // of it.
            return t.Position.X > 6.5f;
        }, 4f);
        Assert.True(passed, $"{t.Position}");
        Assert.True(closest > r - 0.03f, $"came within {closest} of the building");
        Assert.True(t.Position.Y > 0.13f, $"{t.Position}");
        Assert.True(rig.Motor.IsGrounded);
    }

    /// <summary>Horizontal distance from a point to a block's footprint.</summary>
    private static float DistanceToBlock(Vector3 p, float minX, float maxX, float minZ, float maxZ)
    {
        // At most one of the two terms is positive, and both are zero between the edges. A point
        // at x = 0.7, z = 4.4 beside the building gives dx 0.3 and dz 0.4, so a distance of 0.5; a
        // point inside gives 0.
        float dx = MathF.Max(MathF.Max(minX - p.X, 0f), p.X - maxX);
        float dz = MathF.Max(MathF.Max(minZ - p.Z, 0f), p.Z - maxZ);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Kerb_IsClimbed_UpToTheStepHeight(float height, bool climbed)
    {
        using var sim = new Simulation();
        // Centring the box at half its height puts its underside on the floor and its top at
        // exactly height.
        Rig rig = Build(sim, extra: _ => Solid("Kerb", new Vector3(0f, height * 0.5f, 6f), new Vector3(10f, height, 8f))); // face at z = 2
        Transform t = rig.Motor.Transform;
        sim.SetAxis(InputNames.VerticalJoystick, 0.5f);
        sim.RunFor(3f);
        if (climbed)
        {
            Assert.True(t.Position.Z > 3f, $"{t.Position}");
            Assert.Equal(height, t.Position.Y, 1);
        }
        else
        {
            // The low Y matters as much as Z: the character must neither pass the face nor creep
            // up it.
            Assert.True(t.Position.Z < 2f, $"{t.Position}");
            Assert.True(t.Position.Y < 0.05f, $"{t.Position}");
        }
    }

    [Fact]
    public void InnerCorner_HoldsTheCharacter_WithoutPassingEitherWall()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim, extra: _ =>
        {
            Solid("East", new Vector3(1.15f, 1f, 0f), new Vector3(0.3f, 2f, 6f)); // face at x = 1
            Solid("North", new Vector3(0f, 1f, 1.15f), new Vector3(6f, 2f, 0.3f)); // face at z = 1
        });
        Transform t = rig.Motor.Transform;
        sim.SetAxis(InputNames.HorizontalJoystick, 0.7f);
        sim.SetAxis(InputNames.VerticalJoystick, 0.7f);
        for (int i = 0; i < 120; i++)
        {
            sim.Step();
            // Both walls hold the centre at 0.7. Checking after every step catches a moment of
            // sinking in that a final check would miss.
            Assert.True(t.Position.X < 0.72f && t.Position.Z < 0.72f, $"{t.Position}");
        }

        // Shows that the character really reached the corner; without it, one that never moved
        // would pass the loop.
        Assert.True(t.Position.X > 0.65f && t.Position.Z > 0.65f, $"{t.Position}");
        Assert.True(rig.Motor.HorizontalSpeed < 0.2f);
    }

    [Fact]
    public void Jump_RisesByTheJumpSpeed_AndLandsAgain()
    {
        using var sim = new Simulation();
        Rig rig = Build(sim);
        rig.Requests.Jump = true;
        float peak = 0f;
        sim.RunUntil(() =>
        {
            peak = MathF.Max(peak, rig.Motor.Transform.Position.Y);
            // The time condition keeps the run from ending while the character still stands on the
            // floor before take-off.
            return sim.Time > 0.5f && rig.Motor.IsGrounded;
        }, 3f);
        // Height gained from a launch speed v is v² / 2g; a speed of 4 would give 16 / 19.62,
        // about 0.82 m. The range allows for losses from stepping in discrete time.
        float expected = rig.Motor.JumpSpeed * rig.Motor.JumpSpeed / (2f * 9.81f);
        Assert.InRange(peak, expected * 0.85f, expected * 1.05f);
        // The result of RunUntil is not checked above, so this is what fails if the character has
        // not landed within 3 s.
        Assert.True(rig.Motor.IsGrounded);
        Assert.Equal(0f, rig.Motor.Transform.Position.Y, 1);
    }
}
