/*
 * Runs the passenger pick-up and drop-off sequences of a car's detector and checks their timeline.
 * PickUpScene builds the rig, the pick-up point and the passenger and starts driving; DriveInto
 * then moves the car until the sequence starts and returns that time. The tests keep it as t0 and
 * call RunFor with a target offset less the time already spent, which lands near that offset
 * whatever ran before. A drop-off needs a completed pick-up first, because that is what puts the
 * passenger into the car.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;

namespace Duskport.Tests.Game.Player;

public sealed class PassengerSequenceTests
{
    /// <summary>
    /// The two points lie 40 apart in x and share height and z, so an approach to one stays well
    /// away from the other.
    /// </summary>
    private static readonly Vector3 PickAt = new(20f, 0.8f, 30f);
    private static readonly Vector3 DropAt = new(-20f, 0.8f, 30f);

    /// <summary>The yard in a chapter, driving, with a pick-up point and its passenger where the chapter keeps it.</summary>
    private static (DetectorRig Rig, SceneObject Point, AnimationController Passenger) PickUpScene(Simulation sim, int chapter, bool jeep = false)
    {
        DetectorRig rig = DetectorRig.Build(sim, chapter);
        rig.CarDrive.IsJeep = jeep;
        SceneObject point = rig.Point(GameTags.PickPassenger, PickAt, 2f);
        point.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        // Chapters 1 and 5 keep the passenger under the point itself, the others under the rig's
        // passenger holder. Chapters 1, 3 and 5 in the tests therefore cover both places.
        Transform holder = chapter is 1 or 5 ? point.Transform : rig.Passengers;
        // For PickAt this gives (26, 0, 34): the passenger stands off to the side and has to run,
        // and the -0.8 cancels the height of the point.
        AnimationController passenger = DetectorRig.Passenger(holder, PickAt + new Vector3(6f, -0.8f, 4f));
        rig.Drive(sim);
        return (rig, point, passenger);
    }

    /// <summary>Drives towards the point until the detector takes it; returns the game time of the contact.</summary>
    private static float DriveInto(Simulation sim, DetectorRig rig, Vector3 at)
    {
        DetectorRig.MoveTo(sim, rig.Car, at + new Vector3(0f, 0f, -12f), steps: 4);
        // The car starts 12 short of the point and creeps 0.2 a frame, so the 60th frame would put
        // it exactly on the point. The loop stops as soon as the sequence starts, which keeps the
        // returned time within the frame of contact.
        for (int i = 1; i <= 60 && !rig.CarDetector.PassengerSequenceRunning; i++)
        {
            rig.Car.Transform.Position = at + new Vector3(0f, 0f, -12f + (i * 0.2f));
            sim.Step();
        }

        // Without a started sequence the returned time would mean nothing, so the test fails here
        // and not at some later offset.
        Assert.True(rig.CarDetector.PassengerSequenceRunning, "the point was never taken");
        return sim.Time;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void GetIn_FreezesTheCarOnThePoint_SeatsThePassenger_AndAdvancesAt7_5Seconds(int chapter, bool jeep)
    {
        using var sim = new Simulation();
        var (rig, point, passenger) = PickUpScene(sim, chapter, jeep);
        float t0 = DriveInto(sim, rig, PickAt);

        sim.RunFor(0.55f - (sim.Time - t0));
        Assert.True(rig.CarBody.IsKinematic);
        // The contact happens somewhere on the approach, so equal positions mean that the car was
        // placed on the point.
        Assert.Equal(point.Transform.Position, rig.Car.Transform.Position);
        Assert.Same(passenger, rig.CarDetector.passengerAnim);
        Assert.Equal(AnimationNames.RunToCar, passenger.LastTrigger);
        Assert.Equal(new Vector3(0.8f), passenger.Transform.LocalScale);
        Assert.Null(point.GetComponent<MinimapMarker>());
        Assert.True(rig.CarDetector.PassengerSequenceRunning);

        // The door opens at 3.5 s and swings out to -45 degrees.
        sim.RunFor(3.4f - (sim.Time - t0));
        Assert.False(rig.CarDetector.doorOpen);
        sim.RunFor(4.4f - (sim.Time - t0));
        Assert.True(rig.CarDetector.doorOpen);
        // Euler angles are read here in the range 0 to 360, so -45 shows as 315. The last argument
        // is the number of decimals compared.
        Assert.Equal(315f, rig.Door.LocalEulerAngles.Y, 1);

        // Seated at 5.5 s: under the seat anchor at the car's or the jeep's place, having run to the door.
        sim.RunFor(5.45f - (sim.Time - t0));
        // Shortly before 5.5 s the passenger must not be seated yet, which together with the check
        // at 5.6 s brackets the moment.
        Assert.NotSame(rig.Seat, passenger.Transform.Parent);
        Assert.True(Vector3.Distance(passenger.Transform.Position, rig.Door.Position) < 2.5f, "the passenger never reached the door");
        sim.RunFor(5.6f - (sim.Time - t0));
        Assert.Same(rig.Seat, passenger.Transform.Parent);
        Vector3 seat = jeep ? new Vector3(0.649f, -1.022f, -0.011f) : new Vector3(0.6f, -0.08f, 0.06f);
        Assert.Equal(seat, passenger.Transform.LocalPosition);
        Assert.True(rig.CarDetector.doorClose);

        // The checks at 7.4 s and 7.6 s bracket the 7.5 s at which the objective advances and the
        // car is released.
        sim.RunFor(7.4f - (sim.Time - t0));
        Assert.Equal(0, rig.Game.objCount);
        Assert.True(rig.CarBody.IsKinematic);
        sim.RunFor(7.6f - (sim.Time - t0));
        Assert.Equal(1, rig.Game.objCount);
        Assert.False(rig.Objectives[0].ActiveSelf);
        Assert.False(rig.CarBody.IsKinematic);
        Assert.False(passenger.Enabled);
        // The ending is compared ordinally, so the spelling here has to match the logged text
        // letter for letter.
        Assert.Contains(sim.LogRecorder.Lines, l => l.EndsWith("disabaled", StringComparison.Ordinal));
        Assert.False(rig.CarDetector.PassengerSequenceRunning);
        Assert.Equal(0f, rig.Door.LocalEulerAngles.Y, 1);
        Assert.Equal(0f, rig.Fader.Alpha);
    }

    [Fact]
    public void GetOut_LeavesThePassengerAtTheDropOff_AndAdvancesAt6_5Seconds()
    {
        using var sim = new Simulation();
        var (rig, _, passenger) = PickUpScene(sim, 1);
        DriveInto(sim, rig, PickAt);
        // Waits for the count and for the release of the car, since a frozen car could not be
        // driven to the drop-off. The 9 s limit leaves room beyond the 7.5 s a pick-up takes.
        Assert.True(sim.RunUntil(() => rig.Game.objCount == 1 && !rig.CarBody.IsKinematic, 9f));
        SceneObject drop = rig.Point(GameTags.DropPassenger, DropAt, 2f);
        sim.Step(2);

        float t0 = DriveInto(sim, rig, DropAt);
        sim.RunFor(0.55f - (sim.Time - t0));
        Assert.True(rig.CarBody.IsKinematic);
        // The pick-up ended by disabling the passenger's animation, so the drop-off has to enable
        // it again before the exit trigger can play.
        Assert.True(passenger.Enabled);
        Assert.Equal(AnimationNames.ExitCar, passenger.LastTrigger);
        Assert.Null(drop.GetComponent<MinimapMarker>());

        // Out on the street beside the car, then under the objective at 5.5 s.
        sim.RunFor(5.6f - (sim.Time - t0));
        Assert.Same(rig.Objectives[1].Transform, passenger.Transform.Parent);
        Assert.True(Vector3.Distance(passenger.Transform.Position, rig.Car.Transform.Position) > 1.5f);
        sim.RunFor(6.4f - (sim.Time - t0));
        Assert.Equal(1, rig.Game.objCount);
        sim.RunFor(6.6f - (sim.Time - t0));
        Assert.Equal(2, rig.Game.objCount);
        Assert.False(rig.Objectives[1].ActiveSelf);
        Assert.False(passenger.Owner.ActiveInHierarchy);
        sim.RunFor(7.6f - (sim.Time - t0));
        // The release of the car is checked at 7.6 s, a second later than the advance of the
        // objective to 2.
        Assert.False(rig.CarBody.IsKinematic);
        Assert.False(rig.CarDetector.PassengerSequenceRunning);
    }

    [Fact]
    public void SecondPickUpEntry_DuringTheSequence_IsIgnored_AndTheObjectiveAdvancesOnce()
    {
        using var sim = new Simulation();
        var (rig, point, _) = PickUpScene(sim, 1);
        float t0 = DriveInto(sim, rig, PickAt);
        sim.RunFor(1f);

        // The car is frozen, so the point is left and met again by moving the point over it.
        point.Transform.Position = PickAt + new Vector3(0f, 0f, 30f);
        // Some frames with the point away let the detector see the exit before the point returns
        // as a new entry.
        sim.Step(3);
        point.Transform.Position = PickAt;
        sim.Step(3);

        // The second entry comes a little over 1 s after t0. A sequence started by it would end
        // near 8.6 s, so a wrongly repeated advance would be visible by 12 s.
        sim.RunFor(12f - (sim.Time - t0));
        Assert.Equal(1, rig.Game.objCount);
        Assert.Equal(0, rig.CarDetector.passengerDoorCount);
        Assert.False(rig.CarDetector.doorOpen || rig.CarDetector.doorClose);
        Assert.False(rig.CarBody.IsKinematic);
    }

    [Fact]
    public void GettingOut_IsRefusedWhileThePassengerClimbsIn_AndAllowedOnceTheDoorHasShut()
    {
        using var sim = new Simulation();
        GameControl bridge = null!;
        DetectorRig rig = DetectorRig.Build(sim, chapter: 1, extra: r => bridge = new SceneObject("Control bridge").AddComponent<GameControl>());
        SceneObject point = rig.Point(GameTags.PickPassenger, PickAt, 2f);
        DetectorRig.Passenger(point.Transform, PickAt + new Vector3(5f, -0.8f, 0f));
        rig.Drive(sim);
        GameControl.driving = true;
        // The wait is longer than the 3 s cooldown, so the timer cannot be the reason for the
        // refusal below.
        sim.RunFor(3.2f);
        DriveInto(sim, rig, PickAt);
        sim.RunFor(2f);

        // The get-out button (and the F key, through the drive-vehicle hook) changes nothing now.
        bridge.GetOutVehicle();
        Assert.True(GameControl.driving);
        // An accepted press would have set the timer to 3; a refused one starts no cooldown.
        Assert.Equal(0f, bridge.drivingTimer);
        Assert.False(bridge.MayGetOut(rig.Car));

        Assert.True(sim.RunUntil(() => !rig.CarDetector.PassengerSequenceRunning, 7f));
        Assert.True(bridge.MayGetOut(rig.Car));
        bridge.GetOutVehicle();
        Assert.False(GameControl.driving);
    }

    [Fact]
    public void PickUp_WithNoPassengerToFind_DoesNotFreezeTheCarOrStartTheDoor()
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim, chapter: 3);
        rig.Point(GameTags.PickPassenger, PickAt, 2f);
        rig.Drive(sim);
        // Moves the car straight onto the point. DriveInto would fail here, because it insists on
        // a started sequence.
        DetectorRig.MoveTo(sim, rig.Car, PickAt, steps: 12);
        // Longer than the 7.5 s of a full pick-up, so any step that had been scheduled would have
        // run by now.
        sim.RunFor(8f);
        Assert.False(rig.CarBody.IsKinematic);
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.False(rig.CarDetector.doorOpen);
        Assert.Null(rig.CarDetector.passengerAnim);
        Assert.Equal(0, rig.Game.objCount);
        Assert.False(rig.CarDetector.PassengerSequenceRunning);
    }

    [Fact]
    public void Sequence_KeepsWorkingOnTheCarItStartedWith_AndSkipsTheDoorOfACarWithoutOne()
    {
        using var sim = new Simulation();
        var (rig, _, passenger) = PickUpScene(sim, 1);
        // With no door to swing, the sequence still has to seat the passenger and finish on the
        // usual schedule.
        rig.Parts.PassengerDoor = null;
        float t0 = DriveInto(sim, rig, PickAt);
        sim.RunFor(1f);

        // Something else becomes the active player mid-sequence: the steps still act on the car.
        rig.Game.activePlayer = rig.Character;
        sim.RunFor(7.6f - (sim.Time - t0));
        Assert.Same(rig.Seat, passenger.Transform.Parent);
        Assert.False(rig.CarBody.IsKinematic);
        Assert.Equal(1, rig.Game.objCount);
    }

    [Fact]
    public void DoorReset_WithTheObjectiveGone_SkipsTheDeactivation()
    {
        using var sim = new Simulation();
        var (rig, _, _) = PickUpScene(sim, 1);
        float t0 = DriveInto(sim, rig, PickAt);
        sim.RunFor(1f);
        // The objective disappears while the sequence is running, well before the step at 7.5 s
        // that would deactivate it.
        EngineObject.Destroy(rig.Objectives[0]);
        sim.RunFor(7.6f - (sim.Time - t0));
        Assert.Equal(0, sim.World.ErrorCount);
        // Only the deactivation is skipped: the count still advances and the car is still
        // released.
        Assert.Equal(1, rig.Game.objCount);
        Assert.False(rig.CarBody.IsKinematic);
    }
}
