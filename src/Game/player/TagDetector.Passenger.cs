/*
 * Runs a passenger pick-up or drop-off as timed sequences that share one car and a handful of
 * flags. BeginPassenger marks the run busy and starts PassengerGetInOutVehicle, which freezes the
 * car and then launches two independent strands. SetParentNow re-parents the passenger and leads
 * on to DisableKinematic, while DoorsOperation sets the door flags that OnFixedUpdate reads to
 * turn the door and schedule the next step. The door strand ends by closing the objective, the
 * other by releasing the car, and whichever finishes last clears _passengerBusy.
 */
using System.Collections;
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Player;

// The passenger pick-up and drop-off: the car frozen on the point, the passenger running in or
// climbing out, the passenger door's open-close cycle, and the objective closed at its end.
public sealed partial class TagDetector
{
    public const string GetIn = "getin";
    public const string GetOut = "getout";
    public const string DoorOpenStatus = "Open";
    public const string DoorCloseStatus = "Close";
    public const string DoorResetStatus = "Reset";

    /// <summary>Chapters whose passenger waits on the pick-up point itself (chapter index).</summary>
    private const int PassengerOnPointChapterA = 1;
    private const int PassengerOnPointChapterB = 5;

    /// <summary>
    /// Longer than DipSeconds, so the screen has had about 0.2 s of full black before the car is
    /// moved.
    /// </summary>
    private const float ActAfter = 0.5f;
    private const float DipSeconds = 0.3f;
    private const float ClearSeconds = 0.6f;
    private const float GetInDoorDelay = 3f;
    private const float GetOutDoorDelay = 2f;
    private const float AttachDelay = 5f;
    internal const float PassengerScale = 0.8f;
    private const float SettleDelay = 2f;
    private const float OpenDoorYaw = -45f;
    /// <summary>
    /// At this speed the 45 degree swing takes 0.15 s, well inside the LongDoorDelay that precedes
    /// the next step.
    /// </summary>
    private const float DoorDegreesPerSecond = 300f;
    private const float ShortDoorDelay = 0.1f;
    private const float LongDoorDelay = 2f;

    internal static readonly Vector3 JeepSeat = new(0.649f, -1.022f, -0.011f);
    internal static readonly Vector3 CarSeat = new(0.6f, -0.08f, 0.06f);

    /// <summary>From the point's contact until the car is free again and the door cycle has ended.</summary>
    private bool _passengerBusy;

    /// <summary>
    /// Set by FreezeCar and cleared by DisableKinematic; together with _doorCycleRunning it decides
    /// when the run is over.
    /// </summary>
    private bool _carFrozen;

    private bool _doorCycleRunning;

    /// <summary>The car the running sequence works on, taken when it starts.</summary>
    private SceneObject? _car;

    /// <summary>A passenger sequence is under way: no second one starts, and the driver may not get out.</summary>
    public bool PassengerSequenceRunning => _passengerBusy;

    private void BeginPassenger(string mode, SceneObject point)
    {
        // The passenger is looked up before anything happens: with none there, the car is not touched.
        if (mode == GetIn && FindPassenger(point) == null)
        {
            return;
        }

        _passengerBusy = true;
        // Held for the whole run, so the door, seat and release steps keep to the same car even if
        // activePlayer changes meanwhile. With no GameManager it is null, and the sequence ends
        // early after its first wait.
        _car = GameManager.instance?.activePlayer;
        DipToBlack();
        StartSequence(PassengerGetInOutVehicle(mode, point));
    }

    private IEnumerator PassengerGetInOutVehicle(string getIn, SceneObject other)
    {
        yield return Wait.Seconds(ActAfter);
        Transform? target;
        bool gettingInCar;
        if (getIn == GetIn)
        {
            AnimationController? passenger = FindPassenger(other);
            // Looked up again because half a second has passed since BeginPassenger; the car is
            // not frozen yet, so there is nothing to undo on it.
            if (passenger == null || _car == null)
            {
                EndPassengerEarly();
                yield break;
            }

            FreezeCar(other);
            ClearScreen();
            StartSequence(DoorsOperation(DoorOpenStatus, GetInDoorDelay, false));
            passengerAnim = passenger;
            passengerAnim.SetTrigger(AnimationNames.RunToCar);
            target = _car.Transform;
            gettingInCar = true;
        }
        else if (getIn == GetOut)
        {
            GameManager? game = GameManager.instance;
            // A drop-off works on the passengerAnim already stored, as the pick-up branch does, so
            // without one it ends before the car is touched.
            if (passengerAnim == null || _car == null || game == null || game.activeObjective == null)
            {
                EndPassengerEarly();
                yield break;
            }

            FreezeCar(other);
            // animoff switched this controller off once the passenger was seated; it has to run
            // again before the exit trigger can play.
            passengerAnim.Enabled = true;
            ClearScreen();
            StartSequence(DoorsOperation(DoorOpenStatus, GetOutDoorDelay, false));
            passengerAnim.SetTrigger(AnimationNames.ExitCar);
            // Taken now because CloseObjective deactivates the active objective and requests an
            // update; the attach 5 s later still uses the one that was active here.
            target = game.activeObjective.Transform;
            gettingInCar = false;
        }
        else
        {
            EndPassengerEarly();
            yield break;
        }

        Transform rider = passengerAnim.Transform;
        rider.LocalScale = new Vector3(PassengerScale);
        RemoveMarker(other);
        StartSequence(SetParentNow(rider, target, AttachDelay, gettingInCar));
    }

    private IEnumerator SetParentNow(Transform child, Transform parent, float delay, bool gettingInCar)
    {
        yield return Wait.Seconds(delay);
        if (child != null && parent != null)
        {
            if (gettingInCar)
            {
                Transform seat = parent.ChildCount > 0 ? parent.GetChild(0) : parent;
                // Keeping the world pose preserves the passenger's facing and size under the new
                // parent; the local position is then overwritten with the seat offset.
                child.SetParent(seat, worldPositionStays: true);
                CarController? drive = _car != null ? _car.GetComponent<CarController>() : null;
                child.LocalPosition = drive != null && drive.IsJeep ? JeepSeat : CarSeat;
            }
            else
            {
                child.SetParent(parent, worldPositionStays: true);
            }

            StartSequence(animoff(child));
        }

        // Stands outside the null check so that the car is released even if the passenger or the
        // target vanished during the wait.
        Invoke(nameof(DisableKinematic), SettleDelay);
    }

    private IEnumerator animoff(Transform childa)
    {
        yield return Wait.Seconds(SettleDelay);
        if (childa != null)
        {
            AnimationController? anim = childa.Owner.GetComponent<AnimationController>();
            if (anim != null)
            {
                anim.Enabled = false;
            }
        }
    }

    private void DisableKinematic()
    {
        RigidBody? body = _car != null ? _car.GetComponent<RigidBody>() : null;
        if (body != null)
        {
            body.IsKinematic = false;
        }

        Log.Info("disabaled");
        _carFrozen = false;
        EndPassengerIfDone();
    }

    /// <summary>
    /// Waits, then switches the door flags and re-arms doorOnce so OnFixedUpdate schedules one
    /// further step. With update false the count stays as it is: the opening step of a run leaves
    /// it at 0, the close raises it to 1 and the reset returns it to 0.
    /// </summary>
    private IEnumerator DoorsOperation(string status, float delay, bool update)
    {
        yield return Wait.Seconds(delay);
        switch (status)
        {
            case DoorOpenStatus:
                doorOpen = true;
                doorClose = false;
                if (update)
                {
                    passengerDoorCount++;
                }

                break;
            case DoorCloseStatus:
                doorOpen = false;
                doorClose = true;
                if (update)
                {
                    passengerDoorCount++;
                }

                break;
            case DoorResetStatus:
                doorOpen = false;
                doorClose = false;
                if (update)
                {
                    passengerDoorCount = 0;
                }

                CloseObjective();
                _doorCycleRunning = false;
                EndPassengerIfDone();
                break;
        }

        doorOnce = true;
    }

    /// <summary>
    /// Turns the door a little each physics step and picks the next door step from the count. A
    /// pick-up, timed from the freeze, opens at 3 s with count 0, closes at 5 s with count 1 and
    /// resets at 7 s; a drop-off runs one second earlier.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        bool open = doorOpen;
        if (!open && !doorClose)
        {
            return;
        }

        Transform? door = CarDoor();
        // A car with no passenger door still goes through the timed steps below, so its objective
        // gets closed too.
        if (door != null)
        {
            Quaternion goal = open ? Rotations.Euler(0f, OpenDoorYaw, 0f) : Quaternion.Identity;
            door.LocalRotation = Rotations.RotateTowards(door.LocalRotation, goal, DoorDegreesPerSecond * GameTime.FixedDeltaTime);
        }

        // The flags stay set for many physics steps; without this latch each of them would start
        // another sequence.
        if (!doorOnce)
        {
            return;
        }

        doorOnce = false;
        switch (passengerDoorCount)
        {
            case 0:
                StartSequence(open ? DoorsOperation(DoorCloseStatus, LongDoorDelay, true) : DoorsOperation(DoorOpenStatus, ShortDoorDelay, true));
                break;
            case 1:
                StartSequence(open ? DoorsOperation(DoorOpenStatus, ShortDoorDelay, true) : DoorsOperation(DoorResetStatus, LongDoorDelay, true));
                break;
            default:
                // Door steps of two cycles overlapped: the door machine stops where it is.
                break;
        }
    }

    /// <summary>
    /// On a drop-off the passenger was parented to this objective at 5 s and the door reset comes
    /// at 6 s, so deactivating it takes the passenger along.
    /// </summary>
    private static void CloseObjective()
    {
        GameManager? game = GameManager.instance;
        if (game == null)
        {
            return;
        }

        if (game.activeObjective != null)
        {
            game.activeObjective.SetActive(false);
        }

        game.updateOnce = true;
        game.UpdateObjective();
    }

    /// <summary>Chapter indices 1 and 5 keep the passenger on the point itself; the others under the chapter's second child.</summary>
    private static AnimationController? FindPassenger(SceneObject point)
    {
        GameManager? game = GameManager.instance;
        if (game == null)
        {
            return null;
        }

        Transform? holder;
        if (game.levelNum is PassengerOnPointChapterA or PassengerOnPointChapterB)
        {
            holder = point.Transform;
        }
        else
        {
            SceneObject? level = game.activeLevel;
            holder = level != null && level.Transform.ChildCount > 1 ? level.Transform.GetChild(1) : null;
        }

        // Any missing link gives null, which BeginPassenger treats as nobody waiting.
        return holder != null && holder.ChildCount > 0 ? holder.GetChild(0).Owner.GetComponent<AnimationController>() : null;
    }

    /// <summary>
    /// Callers must have checked _car for null. Clearing both velocities keeps the old speed from
    /// returning when DisableKinematic hands the car back to physics, and both end conditions are
    /// raised here, before either strand starts.
    /// </summary>
    private void FreezeCar(SceneObject point)
    {
        SceneObject car = _car!;
        RigidBody? body = car.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        car.Transform.SetPositionAndRotation(point.Transform.Position, point.Transform.Rotation);
        _carFrozen = true;
        _doorCycleRunning = true;
    }

    private Transform? CarDoor()
    {
        CarParts? parts = _car != null ? _car.GetComponent<CarParts>() : null;
        return parts != null ? parts.PassengerDoor : null;
    }

    /// <summary>
    /// Only for exits ahead of FreezeCar: it lifts the black screen and the busy mark but does not
    /// release a frozen car.
    /// </summary>
    private void EndPassengerEarly()
    {
        ClearScreen();
        _passengerBusy = false;
    }

    /// <summary>
    /// Called at the end of both strands. In a drop-off the door finishes at 6 s and changes
    /// nothing here, then the car's release at 7 s clears the busy mark.
    /// </summary>
    private void EndPassengerIfDone()
    {
        if (!_carFrozen && !_doorCycleRunning)
        {
            _passengerBusy = false;
        }
    }

    // The fader's dip to black hides the car being set down on the point; it clears as the passenger moves.
    private static void DipToBlack() => ScreenFader.Instance?.FadeOut(DipSeconds);

    private static void ClearScreen() => ScreenFader.Instance?.FadeIn(ClearSeconds);
}
