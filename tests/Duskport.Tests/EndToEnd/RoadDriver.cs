using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// Drives a car to a goal along the district's lanes, one frame at a time, with the driving keys only:
/// plans over the road map, follows the lane centres looking a few metres ahead, brakes for corners and
/// for the end, slows behind traffic and for people in the lane (and goes round by the other lane what
/// stays put longer than a red light), and backs off when nosed into something.
/// </summary>
internal sealed class RoadDriver
{
    /// <summary>Speed on a straight, km/h.</summary>
    public const float Cruise = 45f;

    /// <summary>Deceleration planned for when braking ahead of a corner or the end, m/s².</summary>
    private const float PlannedBraking = 3.5f;

    private const float KmhPerMs = 3.6f;

    /// <summary>Seconds it waits behind something in its lane before going round it: longer than a red light.</summary>
    private const float LongestWait = 20f;

    /// <summary>How long a drive round a blocked lane takes, and how far to the left it goes.</summary>
    private const float OvertakeSeconds = 5f;

    private const float OvertakeOffset = RoadLaneWidth;

    /// <summary>Width of a traffic lane, metres.</summary>
    private const float RoadLaneWidth = 3.5f;

    private readonly Simulation _sim;
    private readonly RoadMap _map;
    private readonly DrivingKeys _keys;
    private readonly List<Vector3> _route = [];
    private readonly List<AIVehicle> _traffic = [];
    private readonly List<PedestrianWalker> _people = [];
    private Vector3 _goal;
    private bool _offRoad;
    private bool _planned;
    private int _leg;
    private float _stuckFor;
    private float _blockedFor;
    private float _reverseUntil = -1f;
    private float _overtakeUntil = -1f;
    private SceneObject? _overtaken;
    private float _lookedAt = -1f;
    private float _reverseError;
    private SceneObject? _blocker;

    public RoadDriver(Simulation sim, RoadMap map)
    {
        _sim = sim;
        _map = map;
        _keys = new DrivingKeys(sim);
    }

    /// <summary>What the driver is doing, for a failure message.</summary>
    public string State { get; private set; } = string.Empty;

    /// <summary>Forgets the route: the next drive plans afresh from where the car is.</summary>
    public void Reset()
    {
        _planned = false;
        _keys.Release();
    }

    /// <summary>Lets go of every key and holds the hand brake once stopped.</summary>
    public void Stop(WheeledVehicle car) => _keys.Pedals(car.CurrentSpeed, 0f);

    /// <summary>Lets go of every key.</summary>
    public void Release() => _keys.Release();

    /// <summary>
    /// Sets this frame's keys to drive <paramref name="car"/> to <paramref name="goal"/>; true once it
    /// stands at the end of its route (on the lane nearest the goal, or on the goal itself when
    /// <paramref name="offRoad"/> lets it leave the lane for the last metres).
    /// </summary>
    public bool Tick(WheeledVehicle car, Vector3 goal, bool offRoad = false)
    {
        Transform t = car.Transform;
        Vector3 here = Flat(t.Position);
        float speed = car.CurrentSpeed;
        if (!_planned || Flat(goal - _goal).Length() > 4f || offRoad != _offRoad)
        {
            Replan(t, goal, offRoad);
        }

        float now = _sim.Time;
        if (now < _reverseUntil)
        {
            _keys.Reverse(_reverseError);
            State = $"t={now:0.0} backing off at {here}";
            return false;
        }

        while (_leg < _route.Count - 1 && PassedLeg(here))
        {
            _leg++;
        }

        float toEnd = RemainingFrom(here);
        if (_leg == _route.Count - 1 && Flat(_route[^1] - here).Length() < 3f)
        {
            _keys.Pedals(speed, 0f);
            State = $"t={now:0.0} arrived at {here}";
            return MathF.Abs(speed) < 1f;
        }

        Vector3 aim = PointAhead(here, 4f + (MathF.Max(speed, 0f) / KmhPerMs * 0.5f));
        bool overtaking = now < _overtakeUntil;
        if (overtaking)
        {
            // Round a car that does not move, by the lane on the left.
            Vector3 f = Flat(t.Forward);
            f = f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : Vector3.UnitZ;
            aim += new Vector3(-f.Z, 0f, f.X) * OvertakeOffset;
        }

        Vector3 to = Flat(aim - here);
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;

        // Where the heading will be in a moment at the present turn rate, as a driver anticipates.
        float yawRate = car.GetComponent<RigidBody>()!.AngularVelocity.Y * Mathx.Rad2Deg;
        float error = Mathx.DeltaAngle(t.EulerAngles.Y + (yawRate * 0.3f), wantYaw);

        float want = MathF.Min(Cruise, CornerLimit(here));
        want = MathF.Min(want, Allowed(0f, toEnd - 1f));

        // Far off the heading wanted (just out of a bay, or after a spin): crawl round.
        if (MathF.Abs(error) > 60f)
        {
            want = MathF.Min(want, 12f);
        }

        float clear = ClearAhead(t, here, overtaking ? _overtaken : null);
        float clearLimit = clear < float.MaxValue ? MathF.Max(0f, (clear - 7f) * 3f) : float.MaxValue;
        bool blocked = clearLimit < want && clearLimit < 3f;
        want = MathF.Min(want, clearLimit);

        // Waiting behind something that does not move for longer than a red light lasts (a wreck, a car
        // left in the lane, someone standing in the road): in the end it goes round by the other lane.
        _blockedFor = blocked && MathF.Abs(speed) < 1f ? _blockedFor + _sim.FrameTime : 0f;
        if (_blockedFor > LongestWait)
        {
            _blockedFor = 0f;
            _overtaken = _blocker;
            _overtakeUntil = now + OvertakeSeconds;
        }

        // Nosed into a post or a kerb: back off a car's length with the wheel turned the other way,
        // which swings the nose towards the road, then drive on.
        _stuckFor = want > 3f && MathF.Abs(speed) < 1f ? _stuckFor + _sim.FrameTime : 0f;
        if (_stuckFor > 1.5f)
        {
            _stuckFor = 0f;
            _reverseError = error;
            _reverseUntil = now + 1.3f;
            _keys.Reverse(error);
            return false;
        }

        _keys.Steer(error);
        _keys.Pedals(speed, want);
        State = $"t={now:0.0} driving at {here} ({speed:0} km/h, want {want:0}) leg {_leg}/{_route.Count - 1} to {_route[_leg]}, goal {goal}"
            + (blocked && _blocker != null ? $", waiting for {_blocker.Name} at {_blocker.Transform.Position} ({_blocker.GetComponentInParent<TrafficDriver>()?.Hold})" : string.Empty);
        return false;
    }

    private void Replan(Transform t, Vector3 goal, bool offRoad)
    {
        _goal = goal;
        _offRoad = offRoad;
        _planned = true;
        _leg = 1;
        var route = new List<Vector3>();
        if (!_map.Plan(t.Position, t.Forward, goal, route))
        {
            route.Clear();
        }

        _route.Clear();
        _route.Add(Flat(t.Position));
        _route.AddRange(route);
        if (offRoad || _route.Count < 2)
        {
            _route.Add(Flat(goal));
        }
    }

    // Past the end of the present leg, or close to its end point.
    private bool PassedLeg(Vector3 here)
    {
        Vector3 a = _route[_leg - 1];
        Vector3 b = _route[_leg];
        Vector3 ab = b - a;
        float len = ab.Length();
        if (len < 1e-3f)
        {
            return true;
        }

        return Vector3.Dot(here - a, ab / len) > len - 1f || (b - here).Length() < 4f;
    }

    // The point this far along the route past the car's foot on its leg.
    private Vector3 PointAhead(Vector3 here, float distance)
    {
        Vector3 a = _route[_leg - 1];
        Vector3 b = _route[_leg];
        Vector3 ab = b - a;
        float len = ab.Length();
        Vector3 dir = len > 1e-3f ? ab / len : Vector3.Zero;
        float along = Math.Clamp(Vector3.Dot(here - a, dir), 0f, len);
        float left = len - along;
        Vector3 from = a + (dir * along);
        int leg = _leg;
        while (distance > left && leg < _route.Count - 1)
        {
            distance -= left;
            from = _route[leg];
            leg++;
            Vector3 next = _route[leg] - from;
            left = next.Length();
            dir = left > 1e-3f ? next / left : dir;
        }

        return from + (dir * MathF.Min(distance, left));
    }

    // Route distance left to the end.
    private float RemainingFrom(Vector3 here)
    {
        float total = (_route[_leg] - here).Length();
        for (int i = _leg; i < _route.Count - 1; i++)
        {
            total += (_route[i + 1] - _route[i]).Length();
        }

        return total;
    }

    // The speed allowed now so the car can brake for the sharper bends of the next stretch of route.
    private float CornerLimit(Vector3 here)
    {
        float limit = float.MaxValue;
        float distance = (_route[_leg] - here).Length();
        for (int i = _leg; i < _route.Count - 1 && distance < 60f; i++)
        {
            Vector3 into = _route[i] - _route[i - 1];
            Vector3 outOf = _route[i + 1] - _route[i];
            if (into.LengthSquared() > 1e-3f && outOf.LengthSquared() > 1e-3f)
            {
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(into), Vector3.Normalize(outOf)), -1f, 1f)) * Mathx.Rad2Deg;
                float corner = turn > 50f ? 18f : turn > 25f ? 26f : turn > 10f ? 36f : float.MaxValue;
                limit = MathF.Min(limit, Allowed(corner, distance - 2f));
            }

            distance += outOf.Length();
        }

        return limit;
    }

    // The speed (km/h) from which braking brings the car down to the target speed in this distance.
    private static float Allowed(float target, float distance)
    {
        if (target == float.MaxValue)
        {
            return float.MaxValue;
        }

        float v = target / KmhPerMs;
        return MathF.Sqrt((v * v) + (2f * PlannedBraking * MathF.Max(distance, 0f))) * KmhPerMs;
    }

    // Distance to the nearest vehicle or person in the car's path ahead, or MaxValue.
    private float ClearAhead(Transform t, Vector3 here, SceneObject? passing)
    {
        if (_sim.Time - _lookedAt > 0.5f || _lookedAt < 0f)
        {
            _lookedAt = _sim.Time;
            EngineObject.FindObjectsOfType(_traffic);
            EngineObject.FindObjectsOfType(_people);
        }

        Vector3 forward = Flat(t.Forward);
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float nearest = float.MaxValue;
        _blocker = null;
        foreach (AIVehicle v in _traffic)
        {
            float d = v.Owner != t.Owner && v.Owner != passing && EngineObject.IsAlive(v) ? InPath(Flat(v.Transform.Position) - here, forward, right, 2.4f) : float.MaxValue;
            if (d < nearest)
            {
                nearest = d;
                _blocker = v.Owner;
            }
        }

        foreach (PedestrianWalker p in _people)
        {
            // A person is smaller than a car: the gap kept is shorter.
            float d = EngineObject.IsAlive(p) && p.Owner != passing && p.Owner.ActiveInHierarchy ? InPath(Flat(p.Transform.Position) - here, forward, right, 1.6f) + 3f : float.MaxValue;
            if (d < nearest)
            {
                nearest = d;
                _blocker = p.Owner;
            }
        }

        return nearest;
    }

    private static float InPath(Vector3 offset, Vector3 forward, Vector3 right, float halfWidth)
    {
        float ahead = Vector3.Dot(offset, forward);
        return ahead > 0f && ahead < 22f && MathF.Abs(Vector3.Dot(offset, right)) < halfWidth ? ahead : float.MaxValue;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
