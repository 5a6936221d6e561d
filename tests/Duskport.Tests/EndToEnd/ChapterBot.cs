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
/// active objective and its targets, fights on foot, walks to package and safe points, takes the nearest
/// parked car for a passenger and drives it along the lanes, and leaves the car when the next job is on
/// foot and the get-out button is there. It sees positions to steer by; it acts only through the input
/// layer (sticks, camera axes, buttons, keys and clicks on HUD buttons), never on the game's objects.
/// </summary>
internal sealed class ChapterBot
{
    /// <summary>How long a get-in or get-out may take before it is tried again.</summary>
    private const float SwapTimeout = 5f;

    private readonly Simulation _sim;
    private readonly ScriptedPlayer _foot;
    private readonly RoadDriver _driver;
    private readonly List<CarController> _cars = [];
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

    /// <summary>Times it got into a car through the get-in button.</summary>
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
            if (GetOutShown())
            {
                GetOut(vehicle);
            }
            else
            {
                // Kept at the wheel: the car's own detector reaches a point too.
                Vector3 goal = point != null ? point.Transform.Position : objective.Transform.Position;
                DriveTo(vehicle, goal, offRoad: point != null);
            }

            return;
        }

        _driver.Release();
        if (point != null)
        {
            _foot.WalkTo(point.Transform.Position);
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
    private static SceneObject? PointOf(SceneObject objective)
    {
        Transform t = objective.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).Owner;
            if (child.ActiveSelf && IsPoint(child.Tag))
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
        TagDetector? detector = vehicle.GetComponent<TagDetector>();
        bool held = vehicle.GetComponent<Duskport.Platform.Physics.RigidBody>()!.IsKinematic;
        if ((detector != null && detector.PassengerSequenceRunning) || held)
        {
            // The passenger is getting in or out: hands off until the car is free again.
            _driver.Release();
            State = $"t={_sim.Time:0.0} waiting for the passenger at {vehicle.Transform.Position}";
            return false;
        }

        _foot.Idle();
        Driven += MathF.Abs(vehicle.CurrentSpeed) / 3.6f * _sim.FrameTime;
        bool arrived = _driver.Tick(vehicle, goal, offRoad);
        State = _driver.State;
        return arrived;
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

        if (_chosen == null || !EngineObject.IsAlive(_chosen))
        {
            _chosen = NearestCar(me.Transform.Position);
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
    private CarController? NearestCar(Vector3 here)
    {
        EngineObject.FindObjectsOfType(_cars);
        CarController? best = null;
        float bestDistance = float.MaxValue;
        foreach (CarController car in _cars)
        {
            CarParts? parts = car.GetComponent<CarParts>();
            AIVehicle? ai = car.GetComponent<AIVehicle>();
            if (parts?.PassengerDoor == null || ai == null || ai.Driver != null || car.GetComponent<TrafficDriver>() != null)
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
}
