using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// Plays whatever chapter is running, frame by frame, as a player at the controls would: it reads the
/// active objective and its targets, fights on foot, walks to package and safe points (or drives to a
/// far one when a car is at hand, unless the car would keep it at the wheel through a fight still to
/// come), takes the nearest parked car for a passenger and drives it along the lanes, and leaves the
/// car when the next job is on foot and the get-out button is there; where the button is hidden it
/// drives right onto the point. It sees positions to steer by; it acts only through the input layer
/// (sticks, camera axes, buttons, keys and clicks on HUD buttons), never on the game's objects.
/// </summary>
internal sealed class ChapterBot
{
    /// <summary>How long a get-in or get-out may take before it is tried again.</summary>
    private const float SwapTimeout = 5f;

    /// <summary>Points further than this are driven to when a car is at hand.</summary>
    private const float LongWalk = 90f;

    /// <summary>How near a free car has to be to be worth walking to for a drive.</summary>
    private const float CarAtHand = 45f;

    /// <summary>Closer than this to a point on foot, the car is left and the rest walked.</summary>
    private const float WalkTheRest = 15f;

    /// <summary>Seconds it tries for one car's get-in before it goes for another.</summary>
    private const float GiveUpOnCar = 40f;

    private readonly Simulation _sim;
    private readonly ScriptedPlayer _foot;
    private readonly RoadDriver _driver;
    private readonly List<CarController> _cars = [];
    private readonly HashSet<CarController> _refused = [];
    private float _chosenAt;
    private SceneObject? _wantCar;
    private bool _arrived;
    private float _swapUntil = -1f;
    private bool _pointerFreed;
    private SceneObject? _wasObjective;
    private CarController? _chosen;

    public ChapterBot(Simulation sim)
    {
        _sim = sim;
        _foot = new ScriptedPlayer(sim);
        _driver = new RoadDriver(sim, RoadMap.Read());
    }

    /// <summary>What it did in the last frame, for a failure message.</summary>
    public string State { get; private set; } = string.Empty;

    /// <summary>Frames the fire button was held on a target.</summary>
    public int ShotsHeld => _foot.ShotsHeld;

    /// <summary>Times it pressed the get-in button at a car door.</summary>
    public int CarsTaken { get; private set; }

    /// <summary>Metres driven, summed frame by frame.</summary>
    public float Driven { get; private set; }

    private static GameManager Game => GameManager.instance!;

    /// <summary>Looks at the chapter and sets this frame's input; call once before every frame.</summary>
    public void Tick()
    {
        if (_pointerFreed)
        {
            // A HUD click lasts one frame with the pointer freed.
            _sim.FreePointerHeld = false;
            _pointerFreed = false;
        }

        SceneObject? me = Game.activePlayer;
        SceneObject? objective = Game.activeObjective;
        if (me == null || Game.dead || objective == null)
        {
            Idle();
            return;
        }

        if (objective != _wasObjective)
        {
            _wasObjective = objective;
            _arrived = false;
            _driver.Reset();
        }

        WheeledVehicle? vehicle = me.GetComponent<WheeledVehicle>();

        SceneObject? point = PointOf(objective);
        if (point != null && (point.Tag == GameTags.PickPassenger || point.Tag == GameTags.DropPassenger))
        {
            if (vehicle == null)
            {
                TakeACar(me);
            }
            else if (me.GetComponent<CarController>() == null)
            {
                // A passenger needs a car: off the motorbike first.
                GetOut(vehicle);
            }
            else
            {
                DriveTo(vehicle, point.Transform.Position, offRoad: false);
            }

            return;
        }

        if (vehicle != null)
        {
            _wantCar = null;
            if (point != null)
            {
                StayOrLeave(vehicle, point.Transform.Position);
            }
            else if (GetOutShown())
            {
                GetOut(vehicle);
            }
            else
            {
                // Kept at the wheel (a car it would not have taken for this): wait by the fight.
                DriveTo(vehicle, objective.Transform.Position, offRoad: false);
            }

            return;
        }

        _driver.Release();
        if (point != null)
        {
            // A long way on foot with a car at hand: drive it.
            Vector3 at = point.Transform.Position;
            if (_wantCar == objective || (Flat(at - me.Transform.Position).Length() > LongWalk && !LocksInTheCar() && NearestCar(me.Transform.Position, CarAtHand) != null))
            {
                _wantCar = objective;
                TakeACar(me);
                return;
            }

            _foot.WalkTo(at);
            State = _foot.State;
            return;
        }

        _foot.Tick();
        State = _foot.State;
    }

    /// <summary>Hands off the controls: nothing held, nothing pushed.</summary>
    public void Idle()
    {
        _foot.Idle();
        _driver.Release();
    }

    // The objective's point, if it is a point to reach: the first active child carrying a point tag.
    private static SceneObject? PointOf(SceneObject objective, bool includeInactive = false)
    {
        Transform t = objective.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).Owner;
            if ((includeInactive || child.ActiveSelf) && IsPoint(child.Tag))
            {
                return child;
            }
        }

        return null;
    }

    private static bool IsPoint(string tag) => tag == GameTags.PickPassenger || tag == GameTags.DropPassenger
        || tag == GameTags.PickPackage || tag == GameTags.DropPackage || tag == GameTags.SafeLocation;

    /// <summary>
    /// Drives the car the player sits in towards a goal along the lanes (this frame's keys); true once
    /// it stands at the end of the route.
    /// </summary>
    public bool DriveTo(Vector3 goal, bool offRoad = false)
    {
        WheeledVehicle? vehicle = Game.activePlayer?.GetComponent<WheeledVehicle>();
        return vehicle != null && DriveTo(vehicle, goal, offRoad);
    }

    /// <summary>Walks to the nearest parked car and gets in (this frame's input); true once the player drives it.</summary>
    public bool TakeACar()
    {
        SceneObject? me = Game.activePlayer;
        if (me == null || me.GetComponent<CarController>() != null)
        {
            _foot.Idle();
            return me != null;
        }

        TakeACar(me);
        return false;
    }

    private bool DriveTo(WheeledVehicle vehicle, Vector3 goal, bool offRoad)
    {
        if (Waiting(vehicle))
        {
            return false;
        }

        _foot.Idle();
        Driven += MathF.Abs(vehicle.CurrentSpeed) / 3.6f * _sim.FrameTime;
        bool arrived = _driver.Tick(vehicle, goal, offRoad);
        State = _driver.State;
        return arrived;
    }

    // Whether a car taken now would keep the player at the wheel through a fight still to come: at a
    // few objectives the get-out button goes once a car is driven, and stays gone to the chapter's end.
    private static bool LocksInTheCar()
    {
        int chapter = Game.levelNum;
        int objective = Game.objCount;
        bool hides = (objective == 0 && (chapter == 1 || chapter == 5)) || (objective == 1 && (chapter == 2 || chapter == 8));
        SceneObject[]? all = Game.levelObjectives;
        if (!hides || all == null)
        {
            return false;
        }

        for (int i = objective + 1; i < all.Length; i++)
        {
            if (all[i] != null && PointOf(all[i], includeInactive: true) == null)
            {
                return true;
            }
        }

        return false;
    }

    // At the wheel with a point to reach on foot: drive to the lane beside it and walk the rest, or,
    // where the get-out button is hidden, drive right onto it (the car's own detector meets it too).
    private void StayOrLeave(WheeledVehicle vehicle, Vector3 point)
    {
        bool mayLeave = GetOutShown();
        float distance = Flat(point - vehicle.Transform.Position).Length();
        if (mayLeave && (distance < WalkTheRest || _arrived))
        {
            GetOut(vehicle);
            return;
        }

        _arrived = DriveTo(vehicle, point, offRoad: !mayLeave);
    }

    // The passenger is getting in or out: hands off until the car is free again.
    private bool Waiting(WheeledVehicle vehicle)
    {
        TagDetector? detector = vehicle.GetComponent<TagDetector>();
        bool held = vehicle.GetComponent<Duskport.Platform.Physics.RigidBody>()!.IsKinematic;
        if ((detector != null && detector.PassengerSequenceRunning) || held)
        {
            _driver.Release();
            State = $"t={_sim.Time:0.0} waiting for the passenger at {vehicle.Transform.Position}";
            return true;
        }

        return false;
    }

    // Walks to the nearest parked car's door and presses the get-in button there.
    private void TakeACar(SceneObject me)
    {
        if (_sim.Time < _swapUntil)
        {
            _foot.Idle();
            State = $"t={_sim.Time:0.0} getting in";
            return;
        }

        // A door that offers no get-in (the car is boxed in, or on its side): another car.
        if (_chosen != null && _sim.Time - _chosenAt > GiveUpOnCar)
        {
            _refused.Add(_chosen);
            _chosen = null;
        }

        if (_chosen == null || !EngineObject.IsAlive(_chosen))
        {
            _chosenAt = _sim.Time;
            _chosen = NearestCar(me.Transform.Position, float.MaxValue);
            if (_chosen == null)
            {
                _foot.Idle();
                State = "no car to take";
                return;
            }
        }

        Transform car = _chosen.Transform;
        Transform door = car.Find("Entry trigger") ?? car;
        Vector3 side = car.TransformDirection(-Vector3.UnitX);
        SceneObject? getIn = GameControl.manager?.getInVehicle;
        if (getIn != null && getIn.ActiveInHierarchy)
        {
            _foot.Idle();
            ClickHud(getIn);
            CarsTaken++;
            _swapUntil = _sim.Time + SwapTimeout;
            _chosen = null;
            State = $"t={_sim.Time:0.0} pressed get-in";
            return;
        }

        _foot.WalkTo(door.Position + (side * 0.4f));
        State = $"t={_sim.Time:0.0} walking to {car.Owner.Name}: " + _foot.State;
    }

    private void GetOut(WheeledVehicle vehicle)
    {
        if (_sim.Time < _swapUntil)
        {
            _driver.Release();
            State = $"t={_sim.Time:0.0} getting out";
            return;
        }

        if (MathF.Abs(vehicle.CurrentSpeed) > 2f)
        {
            _driver.Stop(vehicle);
            State = $"t={_sim.Time:0.0} stopping to get out";
            return;
        }

        _driver.Release();
        SceneObject? button = Game.gameUiController?.getOutBtn;
        if (button != null && button.ActiveInHierarchy)
        {
            ClickHud(button);
            _swapUntil = _sim.Time + SwapTimeout;
            State = $"t={_sim.Time:0.0} pressed get-out";
        }
    }

    private static bool GetOutShown()
    {
        SceneObject? button = Game.gameUiController?.getOutBtn;
        return button != null && button.ActiveInHierarchy;
    }

    // A click on a HUD button, holding the key that frees the pointer as a player does in play.
    private void ClickHud(SceneObject button)
    {
        _sim.FreePointerHeld = true;
        _pointerFreed = true;
        _sim.Click(button.GetComponent<UIButton>()!);
    }

    // The nearest car with a passenger door (no motorbikes) that nobody else drives.
    private CarController? NearestCar(Vector3 here, float within)
    {
        EngineObject.FindObjectsOfType(_cars);
        CarController? best = null;
        float bestDistance = within;
        foreach (CarController car in _cars)
        {
            CarParts? parts = car.GetComponent<CarParts>();
            AIVehicle? ai = car.GetComponent<AIVehicle>();
            if (_refused.Contains(car) || parts?.PassengerDoor == null || ai == null || ai.Driver != null || car.GetComponent<TrafficDriver>() != null)
            {
                continue;
            }

            float d = Vector3.Distance(car.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = car;
            }
        }

        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
