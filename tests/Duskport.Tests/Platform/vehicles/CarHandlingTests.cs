/*
 * Drives vehicles from the game's builder on a flat floor and checks speed, sliding, steering,
 * gears and repeatability. Each test loads a DriveRig into a fresh Simulation, writes requests to
 * rig.Input, advances the simulation and reads the results from the rig's Drive, Ai and Body.
 * Requests stay set until the test changes them, so the order of assignments and runs is the
 * driving script. Speeds are in km/h, except SlideSpeed, which is in m/s. The vehicle starts at
 * the origin with a yaw of zero and drives along +Z, so X is its sideways drift.
 */
using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class CarHandlingTests
{
    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Jeep)]
    public void Car_ReachesTopSpeedAndHoldsItsLane_AtFullThrottleOnTheFlat(VehicleKind kind)
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim, kind);
        // One second without throttle lets the suspension settle before the run starts.
        sim.RunFor(1f);
        rig.Input.AccelForward = 1f;
        float top = rig.Drive.TopSpeed;
        // RunUntil returns false when the time limit passes first, so the assertion fails with the
        // speed reached instead of running on for ever.
        Assert.True(sim.RunUntil(() => rig.Drive.CurrentSpeed >= top * 0.97f, 60f), $"top speed never reached: {rig.Drive.CurrentSpeed:0.0} km/h of {top}");
        sim.RunFor(3f);

        Assert.InRange(rig.Drive.CurrentSpeed, top * 0.95f, top * 1.03f);
        Assert.InRange(rig.Position.X, -0.5f, 0.5f);
        // DeltaAngle gives the signed shortest difference, so a yaw of 359.5 counts as -0.5 and
        // stays in range.
        Assert.InRange(Mathx.DeltaAngle(0f, rig.Yaw), -1f, 1f);
        Assert.True(rig.Ai.CurrentGear >= 3, $"still in gear {rig.Ai.CurrentGear}");
        Assert.True(rig.Ai.EngineRpm > rig.Drive.IdleRpm);
    }

    [Fact]
    public void Car_SettlesOnItsSuspension_WhenDroppedFromOneMetre()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim, VehicleKind.Car, height: 1f);
        // Load hands the vehicle to the player, so this must come after it to leave the car
        // undriven.
        rig.Ai.PlayerDriven = false;
        float highest = float.MinValue;
        // A fall of one metre takes about 0.45 s, so by now the car has landed and the loop below
        // records the rebound, not the drop.
        sim.RunFor(0.6f);
        for (int i = 0; i < 120; i++)
        {
            sim.Step();
            highest = MathF.Max(highest, rig.Position.Y);
        }

        sim.RunFor(2f);
        Assert.True(highest < 0.3f, $"bounced up to {highest:0.00} m");
        Assert.InRange(rig.Position.Y, -0.08f, 0.08f);
        Assert.InRange(rig.Body.Velocity.Length(), 0f, 0.05f);
        Assert.Equal(4, rig.Drive.GroundedWheels);
    }

    [Fact]
    public void Car_SlidesAndRecovers_OnAHandBrakeTurnAtSpeed()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim);
        sim.RunFor(0.5f);
        rig.Input.AccelForward = 1f;
        Assert.True(sim.RunUntil(() => rig.Drive.CurrentSpeed > 70f, 30f));
        rig.Input.AccelForward = 0f;
        rig.Input.SteerAmount = 1f;
        rig.Input.HandBrake = true;
        float slide = 0f;
        // Taken before the first sliding step, so that the whole turn is counted.
        float startYaw = rig.Yaw;
        for (int i = 0; i < 60; i++)
        {
            sim.Step();
            slide = MathF.Max(slide, rig.Drive.SlideSpeed);
        }

        // The shortest difference cannot exceed 180 degrees: a spin of 200 would read as 160. The
        // check below therefore needs only a lower bound.
        float turned = MathF.Abs(Mathx.DeltaAngle(startYaw, rig.Yaw));
        Assert.True(slide > 3f, $"no slide: {slide:0.0} m/s");
        Assert.True(turned > 45f, $"turned only {turned:0} degrees");

        // Let go: the car gathers itself, stops sliding and drives on straight.
        rig.Input.HandBrake = false;
        rig.Input.SteerAmount = 0f;
        rig.Input.AccelForward = 1f;
        sim.RunFor(4f);
        Assert.True(rig.Drive.SlideSpeed < 0.5f, $"still sliding at {rig.Drive.SlideSpeed:0.0} m/s");
        Assert.True(rig.Drive.CurrentSpeed > 20f);
        Assert.True(MathF.Abs(rig.Body.AngularVelocity.Y) < 0.1f);
        Assert.Equal(4, rig.Drive.GroundedWheels);
    }

    /// <summary>
    /// Both runs start from a new Simulation and are compared without any tolerance. Anything that
    /// carries over between simulations or depends on real time or unseeded chance would make this
    /// fail.
    /// </summary>
    [Fact]
    public void Car_RunsTheSameWay_WithTheSameInputs()
    {
        (Vector3 Position, Quaternion Rotation) Run()
        {
            using var sim = new Simulation();
            DriveRig rig = DriveRig.Load(sim);
            rig.Input.AccelForward = 1f;
            sim.RunFor(3f);
            rig.Input.SteerAmount = -1f;
            rig.Input.HandBrake = true;
            sim.RunFor(1f);
            rig.Input.HandBrake = false;
            rig.Input.SteerAmount = 0.4f;
            sim.RunFor(3f);
            return (rig.Position, rig.Vehicle.Transform.Rotation);
        }

        var a = Run();
        var b = Run();
        Assert.Equal(a.Position, b.Position);
        Assert.Equal(a.Rotation, b.Rotation);
    }

    [Fact]
    public void Car_BrakesThenReverses_OnTheBackRequest()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim);
        rig.Input.AccelForward = 1f;
        sim.RunFor(3f);
        rig.Input.AccelForward = 0f;
        // A back request is negative, unlike a forward one.
        rig.Input.AccelBack = -1f;
        // Only a few steps, so the car is still rolling forward: it must be braking and still in a
        // forward gear, not yet in reverse.
        sim.Step(5);
        Assert.True(rig.Drive.Braking);
        Assert.True(rig.Ai.CurrentGear >= 1);
        Assert.True(sim.RunUntil(() => rig.Drive.CurrentSpeed < -5f, 15f), "never reversed");
        // Gear 0 is reverse; forward gears count from 1.
        Assert.Equal(0, rig.Ai.CurrentGear);
        sim.RunFor(8f);
        // ReverseTopSpeed is positive while reversing speed is negative, so the larger factor
        // forms the lower bound. For a value of 30 the range is -31.5 to -24.
        Assert.InRange(rig.Drive.CurrentSpeed, -rig.Drive.ReverseTopSpeed * 1.05f, -rig.Drive.ReverseTopSpeed * 0.8f);
    }

    /// <summary>
    /// When both requests are held the forward one wins, so the car neither stands still nor
    /// reverses.
    /// </summary>
    [Fact]
    public void Car_DrivesForward_WithBothThrottleRequests()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim);
        rig.Input.AccelForward = 1f;
        rig.Input.AccelBack = -1f;
        sim.RunFor(2f);
        Assert.True(rig.Drive.CurrentSpeed > 10f);
    }

    [Fact]
    public void Steering_EasesTowardItsRequest_ByAtMostTheStepLimit()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim);
        sim.Step();
        rig.Input.SteerAmount = 1f;
        sim.Step();
        float before = rig.Drive.Steer;
        // Waits for the next change in Steer rather than assuming that a single frame brings one,
        // then checks the size of that change.
        sim.RunUntil(() => rig.Drive.Steer > before, 1f);
        Assert.Equal(before + 0.07f, rig.Drive.Steer, 4);
        // At 0.07 a change, going from straight to full lock takes at least 15 changes.
        Assert.True(sim.RunUntil(() => rig.Drive.Steer >= 1f, 1f));
    }

    [Theory]
    [InlineData(VehicleKind.Car, -1f)]
    [InlineData(VehicleKind.Car, 1f)]
    [InlineData(VehicleKind.Motorbike, -1f)]
    [InlineData(VehicleKind.Motorbike, 1f)]
    public void Vehicle_TurnsTheWayItIsSteered_AtTownSpeed(VehicleKind kind, float steer)
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim, kind);
        rig.Input.AccelForward = 1f;
        Assert.True(sim.RunUntil(() => rig.Drive.CurrentSpeed > 30f, 20f));
        rig.Input.AccelForward = 0.3f;
        rig.Input.SteerAmount = steer;
        sim.RunFor(1.5f);
        float turned = Mathx.DeltaAngle(0f, rig.Yaw);
        // Yaw grows when steering right, so the product is positive for a turn the right way: -50
        // degrees with steer -1 gives 50.
        Assert.True(turned * steer > 20f, $"turned {turned:0} degrees for steering {steer}");
        // Past 180 degrees the shortest difference flips its sign, so the turn has to stay well
        // below that for the check above to mean anything.
        Assert.True(MathF.Abs(turned) < 150f);
    }

    [Fact]
    public void ManualGearbox_DrivesOnlyInGear_AndReversesInGearNought()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim);
        rig.Drive.AutomaticGearbox = false;
        rig.Drive.SetNeutral(true);
        rig.Input.AccelForward = 1f;
        // Full throttle in neutral must raise the engine speed and leave the car where it is.
        sim.RunFor(1f);
        Assert.True(rig.Ai.Neutral);
        Assert.False(rig.Ai.Automatic);
        Assert.InRange(rig.Drive.CurrentSpeed, -1f, 1f);
        Assert.True(rig.Ai.EngineRpm > rig.Drive.IdleRpm + 1000f, "the engine revs freely in neutral");

        // Shifting up also takes the box out of neutral, into gear 1.
        rig.Drive.ShiftUp();
        sim.RunFor(1.5f);
        Assert.Equal(1, rig.Ai.CurrentGear);
        Assert.True(rig.Drive.CurrentSpeed > 10f);
        sim.RunFor(6f);
        Assert.Equal(1, rig.Ai.CurrentGear); // a manual box stays in the gear it was given

        // Reverse request brakes; gear nought drives backwards on the throttle.
        rig.Input.AccelForward = 0f;
        rig.Input.AccelBack = -1f;
        // The car is brought almost to rest in gear 1 first, so the shift down to gear 0 does not
        // happen at speed.
        Assert.True(sim.RunUntil(() => rig.Drive.CurrentSpeed < 1f, 10f));
        rig.Drive.ShiftDown();
        rig.Input.AccelBack = 0f;
        rig.Input.AccelForward = 1f;
        sim.RunFor(1.5f);
        Assert.Equal(0, rig.Ai.CurrentGear);
        Assert.True(rig.Drive.CurrentSpeed < -5f);
    }
}
