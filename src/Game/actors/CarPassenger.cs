using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Actors;

/// <summary>
/// The legs of a passenger: while its "RunToCar" action plays it runs to the passenger door of the car
/// the player drives, and while "ExitCar" plays it steps out of the door and walks a few paces off.
/// The trigger detector does the rest (seating, parenting, switching the animation off).
/// </summary>
public sealed class CarPassenger : Behaviour
{
    /// <summary>Seconds the run to the door may take: it must be there before it is seated.</summary>
    public float runSeconds = 4.2f;

    public float runSpeed = 3.5f;

    public float walkSpeed = 1.3f;

    /// <summary>How far beside the door it stands before getting in, and walks to after getting out.</summary>
    public float doorStep = 1f;

    public float walkAway = 2.5f;

    private AnimationController? _anim;

    private int _seenTriggers;

    private Vector3 _goal;

    private float _speed;

    private bool _moving;

    protected override void OnStart()
    {
        _anim = GetComponent<AnimationController>();
        if (_anim != null)
        {
            _seenTriggers = _anim.TriggerCount;
        }
    }

    protected override void OnUpdate()
    {
        if (_anim == null || !_anim.Enabled)
        {
            _moving = false;
            return;
        }

        if (_anim.TriggerCount != _seenTriggers)
        {
            _seenTriggers = _anim.TriggerCount;
            Plan(_anim.LastTrigger);
        }

        if (!_moving)
        {
            return;
        }

        Vector3 here = Transform.Position;
        Vector3 to = new(_goal.X - here.X, 0f, _goal.Z - here.Z);
        float left = to.Length();
        float step = _speed * GameTime.DeltaTime;
        if (left <= step || left < 0.01f)
        {
            Transform.Position = new Vector3(_goal.X, here.Y, _goal.Z);
            _moving = false;
            _anim.Loop = "Idle";
            return;
        }

        Vector3 dir = to / left;
        Transform.Position = here + (dir * step);
        Transform.Rotation = Rotations.LookRotation(dir);
    }

    private void Plan(string trigger)
    {
        Transform? door = CarDoor(out Vector3 outward);
        if (door == null)
        {
            return;
        }

        Vector3 here = Transform.Position;
        Vector3 beside = door.Position + (outward * doorStep);
        if (trigger == AnimationNames.RunToCar)
        {
            _goal = beside;
            float distance = Vector3.Distance(new Vector3(here.X, 0f, here.Z), new Vector3(beside.X, 0f, beside.Z));
            _speed = MathF.Max(runSpeed, distance / MathF.Max(runSeconds, 0.1f));
            _anim!.Loop = "Run";
            _moving = true;
        }
        else if (trigger == AnimationNames.ExitCar)
        {
            // Out through the door onto the street first, then a few paces away from the car.
            float floor = here.Y;
            if (Physics.Raycast(beside + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit hit, 6f, Physics.DefaultRaycastLayers, GameManager.instance!.activePlayer))
            {
                floor = hit.Point.Y;
            }

            Transform.Position = new Vector3(beside.X, floor, beside.Z);
            _goal = beside + (outward * walkAway);
            _speed = walkSpeed;
            _anim!.Loop = "Walk";
            _moving = true;
        }
    }

    /// <summary>The passenger door of the car the player drives, and the way out of it.</summary>
    private static Transform? CarDoor(out Vector3 outward)
    {
        outward = Vector3.UnitX;
        SceneObject? car = GameManager.instance != null ? GameManager.instance.activePlayer : null;
        CarParts? parts = car != null ? car.GetComponent<CarParts>() : null;
        if (parts == null || parts.PassengerDoor == null)
        {
            return null;
        }

        Vector3 side = parts.PassengerDoor.Position - car!.Transform.Position;
        side.Y = 0f;
        Vector3 right = car.Transform.Right;
        outward = Vector3.Dot(side, right) >= 0f ? right : -right;
        return parts.PassengerDoor;
    }
}
