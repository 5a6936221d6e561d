/*
 * Plays a passenger chapter from the phone call to the win, on simulated time and through the same
 * stick, buttons and driving keys a player has. The test walks the character into a parked car,
 * then lets a ChapterBot drive it to the two points of the ride in turn. On each drive a fresh
 * Timeline is polled once per wait check and turns what it sees of the car, the passenger and the
 * objective count into times since contact. The test compares those times with the expected
 * schedule, so both the polling and the moment each Timeline is created matter.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;
using Xunit.Abstractions;

namespace Duskport.Tests.EndToEnd;

/// <summary>A passenger chapter on the real game scene: walk to a parked car, drive to the pick-up, ride, drop off.</summary>
public sealed class PassengerRideTests(ITestOutputHelper output)
{
    [Fact]
    public void LenasRide_IsWon_ByDrivingToThePickUp_WaitingForHer_AndDrivingToTheDropOff()
    {
        using var session = new GameSceneSession();
        // Must be set before the scene loads, which starts the chapter stored here. The value
        // counts from zero: 1 gives levelNum 1, the second chapter.
        Preferences.SetInt(ProgressKeys.CurrentLevel, 1);
        session.Load();
        session.WaitForTheCall();
        session.AnswerAndListen();
        Simulation sim = session.Sim;
        GameManager game = session.Game;
        Assert.Equal(1, game.levelNum);
        SceneObject character = game.activePlayer!;
        SceneObject pickPoint = game.activeObjective!.Transform.GetChild(0).Owner;
        Assert.Equal(GameTags.PickPassenger, pickPoint.Tag);
        AnimationController lena = pickPoint.Transform.GetChild(0).Owner.GetComponent<AnimationController>()!;

        // Into the saloon parked across the street, through the stick and the get-in button.
        SceneObject car = FindVehicle("Parked saloon");
        var player = new DrivingPlayer(sim);
        Transform door = car.Transform.Find("Entry trigger")!;
        // The car's own left as a world direction, so the walk ends 0.4 m outside the entry
        // trigger however the car is parked.
        Vector3 side = car.Transform.TransformDirection(-Vector3.UnitX);
        Assert.True(player.WalkTo(character.Transform, () => door.Position + (side * 0.4f), 0.5f, 40f), "never reached the car");
        SceneObject getIn = GameControl.manager!.getInVehicle!;
        Assert.True(sim.RunUntil(() => getIn.ActiveSelf, 1f), "no get-in button at the door");
        // Clicked as a player does in play: holding the key that frees the pointer.
        sim.FreePointerHeld = true;
        sim.Click(getIn.GetComponent<UIButton>()!);
        sim.Step();
        sim.FreePointerHeld = false;
        Assert.True(sim.RunUntil(() => game.activePlayer == car, 5f), "the car never became the active player");
        TagDetector detector = car.GetComponent<TagDetector>()!;
        RigidBody body = car.GetComponent<RigidBody>()!;
        WheeledVehicle wheels = car.GetComponent<WheeledVehicle>()!;
        // The seat is found by its place as the car's first child. Timeline recognises a seated
        // passenger by her parent being this very transform.
        Transform seat = car.Transform.GetChild(0);

        // Out into the lane and along the streets to Lena, by the lanes the driver plans over.
        Vector3 pick = pickPoint.Transform.Position;
        var driver = new ChapterBot(sim);
        var pickUp = new Timeline(sim, game, detector, body, lena, seat);
        // Look runs first on each check, so the start of the sequence is not missed. Once the
        // sequence runs, the || skips DriveTo and the bot sets no more keys.
        Assert.True(sim.RunUntil(() => { pickUp.Look(); return detector.PassengerSequenceRunning || driver.DriveTo(pick); }, 120f), $"never got to Lena: {driver.State}");
        driver.Idle();
        // Waits for both marks, since the objective count and the release of the car are separate
        // events that may fall on different frames.
        Assert.True(sim.RunUntil(() => { pickUp.Look(); return pickUp.Advanced >= 0f && pickUp.Unfrozen >= 0f; }, 9f), $"the pick-up never finished: {pickUp}");
        output.WriteLine("pick-up: " + pickUp);

        // Frozen on the point at 0.5 s; she runs to the door and sits in at 5.5 s; on at 7.5 s (the door
        // steps each start on the physics step after the last, so a frame or two late).
        Assert.InRange(pickUp.Frozen, 0.45f, 0.6f);
        Assert.True(Vector3.Distance(pickUp.FrozenAt, pick) < 0.05f, "the car was not set on the point");
        Assert.Equal(AnimationNames.RunToCar, pickUp.FirstTrigger);
        Assert.InRange(pickUp.Seated, 5.45f, 5.6f);
        Assert.True(pickUp.DoorGapWhenSeated < 2.5f, $"Lena never reached the door ({pickUp.DoorGapWhenSeated:0.0} m off)");
        Assert.InRange(pickUp.Advanced, 7.45f, 7.65f);
        Assert.InRange(pickUp.Unfrozen, 7.45f, 7.65f);
        Assert.Equal(1, game.objCount);
        Assert.False(lena.Enabled);
        Assert.Same(seat, lena.Transform.Parent);

        // On to the drop-off.
        SceneObject dropPoint = game.activeObjective!.Transform.GetChild(0).Owner;
        Assert.Equal(GameTags.DropPassenger, dropPoint.Tag);
        Vector3 drop = dropPoint.Transform.Position;
        // Created only now because a Timeline takes its starting objective and trigger counts on
        // construction; the first one would still compare with the counts from before the pick-up.
        var dropOff = new Timeline(sim, game, detector, body, lena, seat);
        Assert.True(sim.RunUntil(() => { dropOff.Look(); return detector.PassengerSequenceRunning || driver.DriveTo(drop); }, 120f), $"never got to the drop-off: {driver.State}");
        driver.Idle();
        Assert.True(sim.RunUntil(() => { dropOff.Look(); return dropOff.Advanced >= 0f && dropOff.Unfrozen >= 0f; }, 9f), $"the drop-off never finished: {dropOff}");
        output.WriteLine("drop-off: " + dropOff);

        // She climbs out, stays with the drop-off (gone with its objective at 6.5 s), and the car is free at 7.5 s.
        Assert.InRange(dropOff.Frozen, 0.45f, 0.6f);
        Assert.Equal(AnimationNames.ExitCar, dropOff.FirstTrigger);
        Assert.True(dropOff.OutOfCarBy > 1.5f, "Lena never got out of the car");
        Assert.InRange(dropOff.Advanced, 6.45f, 6.65f);
        Assert.InRange(dropOff.Unfrozen, 7.45f, 7.65f);
        Assert.False(lena.Owner.ActiveInHierarchy);
        Assert.Equal(2, game.objCount);
        Assert.True(sim.RunUntil(() => session.UI.gameWinScreen!.ActiveSelf, 3f), "no win after the drop-off");
        Assert.Equal(2, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
    }

    private static SceneObject FindVehicle(string name)
    {
        // Searches only below the "Vehicles" object and throws on a missing name, so a renamed car
        // fails here and not later as a null.
        var found = new List<AIVehicle>();
        SceneObject.Find("Vehicles")!.GetComponentsInChildren(found);
        return found.Find(v => v.Owner.Name == name)?.Owner ?? throw new InvalidOperationException("no vehicle named " + name);
    }

    /// <summary>What a passenger sequence did and when, in seconds from the contact with the point.</summary>
    private sealed class Timeline(Simulation sim, GameManager game, TagDetector detector, RigidBody body, AnimationController passenger, Transform seat)
    {
        /// <summary>
        /// Baselines taken at construction: later changes are measured against them, so triggers
        /// fired on an earlier ride do not count.
        /// </summary>
        private readonly int _objective = game.objCount;
        private readonly int _triggers = passenger.TriggerCount;
        private float _contact = -1f;
        private bool _frozen;

        /// <summary>
        /// -1 means "not seen yet", here and in the other times; it also fails the range checks if
        /// the event never comes.
        /// </summary>
        public float Frozen { get; private set; } = -1f;

        public Vector3 FrozenAt { get; private set; }

        public string FirstTrigger { get; private set; } = string.Empty;

        public float Seated { get; private set; } = -1f;

        /// <summary>
        /// Starts at the largest float so that a passenger who never sits down fails the "less than
        /// 2.5 m" check.
        /// </summary>
        public float DoorGapWhenSeated { get; private set; } = float.MaxValue;

        public float OutOfCarBy { get; private set; }

        public float Advanced { get; private set; } = -1f;

        public float Unfrozen { get; private set; } = -1f;

        private Vector3 _lastFree;

        public void Look()
        {
            float now = sim.Time;
            if (_contact < 0f)
            {
                if (!detector.PassengerSequenceRunning)
                {
                    return;
                }

                // The sequence began during the frame just finished, so contact is put one frame
                // back. With 0.02 s frames, first seen at 10.00 gives contact at 9.98 and t =
                // 0.02.
                _contact = now - sim.FrameTime;
            }

            float t = now - _contact;
            if (!_frozen && body.IsKinematic && Frozen < 0f)
            {
                _frozen = true;
                Frozen = t;
                FrozenAt = body.Transform.Position;
            }

            if (FirstTrigger.Length == 0 && passenger.TriggerCount > _triggers)
            {
                FirstTrigger = passenger.LastTrigger;
            }

            // While she is outside the seat, her position is kept on each look. Once parented to
            // the seat she has already moved, so the door gap has to come from the last position
            // before that.
            if (passenger.Transform.Parent != seat)
            {
                _lastFree = passenger.Transform.Position;
                OutOfCarBy = MathF.Max(OutOfCarBy, Vector3.Distance(passenger.Transform.Position, body.Transform.Position));
            }
            else if (Seated < 0f && passenger.TriggerCount > _triggers)
            {
                // A new trigger is required too, because on the drop-off she starts out in the
                // seat. There this time only marks a trigger seen before she leaves it, and the
                // test does not check it.
                Seated = t;
                DoorGapWhenSeated = Vector3.Distance(_lastFree, body.GetComponent<CarParts>()!.PassengerDoor!.Position);
            }

            if (Advanced < 0f && game.objCount != _objective)
            {
                Advanced = t;
            }

            // Needs an earlier freeze, since a car still driving is not kinematic either.
            if (_frozen && Unfrozen < 0f && !body.IsKinematic)
            {
                Unfrozen = t;
            }
        }

        public override string ToString() => $"frozen {Frozen:0.00}, seated {Seated:0.00}, advanced {Advanced:0.00}, unfrozen {Unfrozen:0.00}, out by {OutOfCarBy:0.0} m";
    }
}
