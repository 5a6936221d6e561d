using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The driver of a traffic vehicle: follows its lane from node to node, slows for corners, stops at
/// red (and at amber when it can), keeps its distance from a car, a person or the player ahead, gives
/// way to a crossing car that gets to the junction first, and backs away when it has been stuck for
/// a while. When the player leaves a vehicle it drives, it picks up the nearest lane going its way.
/// </summary>
public sealed class TrafficDriver : Behaviour, IVehicleDriver
{
    private static readonly List<TrafficDriver> Live = [];

    private static readonly List<Transform> Lanes = [];

    /// <summary>Scratch list of the agents near the stretch ahead of one car (cars look one at a time).</summary>
    private static readonly List<NavigationAgent> AgentsAhead = new(256);

    /// <summary>Half a car's width, for telling whether another car is in the lane ahead.</summary>
    private const float CarHalfWidth = 1f;

    /// <summary>Seconds held behind something in the lane before it takes it for a blockage, queue or not.</summary>
    private const float LongestQueue = 30f;

    /// <summary>The node driven towards.</summary>
    public Transform? Target;

    /// <summary>Cruising speed, km/h; the spawner varies it.</summary>
    public float CruiseSpeed = 42f;

    /// <summary>Speed through a turn, km/h.</summary>
    public float CornerSpeed = 15f;

    /// <summary>Half the vehicle's length, metres: where its nose is.</summary>
    public float HalfLength = 2.2f;

    /// <summary>Gap kept to whatever is ahead, nose to tail, metres.</summary>
    public float Gap = 2.5f;

    /// <summary>Comfortable braking, m/s².</summary>
    public float Deceleration = 4.5f;

    /// <summary>How far ahead the driver watches for anything in its lane, metres.</summary>
    public float LookAhead = 26f;

    /// <summary>Half the width of the lane it watches, metres.</summary>
    public float LaneHalfWidth = 1.5f;

    /// <summary>Seconds stuck (wanting to go, not moving) before it backs away.</summary>
    public float BlockedTime = 7f;

    /// <summary>Seconds it reverses when it backs away.</summary>
    public float BackingTime = 2.2f;

    private ITrafficNode? _node;

    private Vector3 _from;

    private float _stuck;

    private float _backing;

    private float _held;

    private float _lastDrive = -1f;

    private int _id;

    private AIVehicle? _ai;

    private SceneObject? _boarder;

    private DriveVehicle? _boarderDrive;

    // The nearest thing ahead is a traffic car waiting its turn, not something in the way.
    private bool _queued;

    private static int _nextId;

    /// <summary>The speed the driver wants now, km/h, after lights, traffic and corners.</summary>
    public float WantedSpeed { get; private set; }

    /// <summary>Why it is holding back now (for tests and the debug view).</summary>
    public TrafficHold Hold { get; private set; }

    /// <summary>True while it waits its turn: at a red light, behind cars that queue, or giving way.</summary>
    public bool IsWaitingItsTurn => Hold is TrafficHold.Light or TrafficHold.GiveWay || (Hold == TrafficHold.Traffic && _queued);

    /// <summary>Seconds it has wanted to go without moving.</summary>
    public float StuckTime => _stuck;

    /// <summary>Traffic drivers in play now.</summary>
    public static IReadOnlyList<TrafficDriver> All => Live;

    /// <summary>Gives the drivers the lane nodes they may pick up when they have lost theirs.</summary>
    public static void SetLanes(List<Transform> nodes)
    {
        Lanes.Clear();
        Lanes.AddRange(nodes);
    }

    protected override void OnEnable()
    {
        _id = ++_nextId;
        Live.Add(this);
        _ai = GetComponent<AIVehicle>();
        if (_ai != null)
        {
            _ai.Driver = this;
        }
    }

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Starts on a lane at this node, coming from where the vehicle stands.</summary>
    public void StartAt(Transform node)
    {
        Target = node;
        _node = node.Owner.GetComponent<ITrafficNode>();
        _from = Transform.Position;
    }

    public void Drive(AIVehicle vehicle, ref VehicleInput input)
    {
        float now = GameTime.Time;
        float dt = GameTime.DeltaTime;
        bool resumed = _lastDrive >= 0f && now - _lastDrive > 0.5f;
        _lastDrive = now;
        Vector3 pos = Transform.Position;
        Vector3 fwd = Flat(Transform.Forward);
        float speed = vehicle.Speed / 3.6f;

        // Taken back from the player, or never given a lane: find the nearest one going this way.
        if (resumed || _node == null || Target == null || Target.IsDestroyed)
        {
            if (!Reacquire(pos, fwd))
            {
                Park(ref input);
                return;
            }
        }

        Advance(pos);
        Transform target = Target!;
        ITrafficNode node = _node!;
        Transform? nextT = node.NextNode;
        Vector3 tp = target.Position;
        Vector3 np = nextT != null ? nextT.Position : tp + (Flat(tp - _from) * 10f);

        // Steering: towards a point a little ahead along the lane, measured from the nearest point on it.
        float toTarget = Distance2(pos, tp);
        float reach = Mathx.Clamp(speed * 0.8f, 4f, 9f);
        Vector3 aim = AlongLane(pos, tp, np, reach);
        Vector3 aimWay = Flat(aim - pos);

        // Someone getting in at the door: stand still until they are seated (the player drives it then).
        if (PlayerBoarding())
        {
            input.Throttle = 0f;
            input.Brake = 1f;
            input.HandBrake = speed < 0.5f;
            Hold = TrafficHold.Boarding;
            WantedSpeed = 0f;
            _stuck = 0f;
            _held = 0f;
            return;
        }

        if (_backing > 0f)
        {
            _backing -= dt;
            input.Throttle = -0.6f;
            input.Steer = -SteerTowards(fwd, aimWay);
            Hold = TrafficHold.Backing;
            WantedSpeed = -8f;
            return;
        }

        float want = CruiseSpeed / 3.6f;
        Hold = TrafficHold.None;

        // Corners: slow down before a node where the lane turns.
        float turn = 1f - Vector3.Dot(Flat(tp - _from), Flat(np - tp));
        if (turn > 0.3f)
        {
            float corner = CornerSpeed / 3.6f;
            Limit(ref want, StopSpeed(MathF.Max(0f, toTarget - 2f), corner), TrafficHold.Corner);
        }

        // Lights: the nearest governed node within sight that shows stop (or amber with room to stop).
        Limit(ref want, LightStop(pos, speed), TrafficHold.Light);
        Limit(ref want, AheadStop(pos, aimWay), TrafficHold.Traffic);
        Limit(ref want, GiveWayStop(pos, fwd, speed), TrafficHold.GiveWay);
        WantedSpeed = want * 3.6f;

        float error = want - speed;
        input.Steer = SteerTowards(fwd, aimWay);
        if (want < 0.3f)
        {
            input.Throttle = 0f;
            input.Brake = 1f;
            input.HandBrake = speed < 0.5f;
        }
        else if (error > 0f)
        {
            input.Throttle = Mathx.Clamp(error * 0.35f, 0.15f, 1f);
        }
        else
        {
            input.Throttle = 0f;
            input.Brake = Mathx.Clamp(-error * 0.3f, 0f, 1f);
        }

        // Stuck: it wants to go but does not move (a wall, a kerb), or something that is not queueing
        // stands in its way (the player, a person, a wreck).
        bool wantsToGo = want > 1.5f || (Hold == TrafficHold.Traffic && !_queued);
        _stuck = wantsToGo && speed < 0.4f ? _stuck + dt : 0f;
        _held = Hold == TrafficHold.Traffic && speed < 0.4f ? _held + dt : 0f;
        if (_stuck > BlockedTime || _held > LongestQueue)
        {
            _stuck = 0f;
            _held = 0f;
            _backing = BackingTime;
        }
    }

    // True while the player's character is walking in to this vehicle.
    private bool PlayerBoarding()
    {
        TrafficManager? manager = TrafficManager.Instance;
        SceneObject? player = manager != null ? manager.PlayerObject : null;
        if (player == null || player == Owner)
        {
            return false;
        }

        if (!ReferenceEquals(player, _boarder))
        {
            _boarder = player;
            _boarderDrive = player.GetComponent<DriveVehicle>();
        }

        return _boarderDrive != null && _boarderDrive.Progress == DriveStage.GettingIn && ReferenceEquals(_boarderDrive.Vehicle, _ai);
    }

    private void Limit(ref float want, float limit, TrafficHold why)
    {
        if (limit < want)
        {
            want = limit;
            Hold = why;
        }
    }

    private void Park(ref VehicleInput input)
    {
        input.HandBrake = true;
        input.Brake = 1f;
        WantedSpeed = 0f;
        Hold = TrafficHold.NoLane;
    }

    // Moves the target on when the vehicle has passed it or is close.
    private void Advance(Vector3 pos)
    {
        for (int guard = 0; guard < 4; guard++)
        {
            Vector3 tp = Target!.Position;
            Vector3 along = Flat(tp - _from);
            bool passed = Vector3.Dot(pos - tp, along) > -0.5f;
            if (!passed && Distance2(pos, tp) > 1.2f)
            {
                return;
            }

            Transform? next = _node!.NextNode;
            ITrafficNode? n = next != null ? next.Owner.GetComponent<ITrafficNode>() : null;
            if (next == null || n == null)
            {
                return;
            }

            _from = tp;
            Target = next;
            _node = n;
        }
    }

    private bool Reacquire(Vector3 pos, Vector3 fwd)
    {
        Transform? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < Lanes.Count; i++)
        {
            Transform t = Lanes[i];
            if (t == null || t.IsDestroyed)
            {
                continue;
            }

            Vector3 rel = t.Position - pos;
            float d = Distance2(pos, t.Position);
            if (d > 30f || Vector3.Dot(rel, fwd) < 0f)
            {
                continue;
            }

            ITrafficNode? n = t.Owner.GetComponent<ITrafficNode>();
            Transform? next = n?.NextNode;
            if (next == null || Vector3.Dot(Flat(next.Position - t.Position), fwd) < 0.3f)
            {
                continue;
            }

            if (d < bestScore)
            {
                bestScore = d;
                best = t;
            }
        }

        if (best == null)
        {
            return false;
        }

        StartAt(best);
        return true;
    }

    // The speed to stop at a governed node ahead that shows red, or amber when far enough to stop.
    private float LightStop(Vector3 pos, float speed)
    {
        ITrafficNode? n = _node;
        Transform? t = Target;
        float travelled = Distance2(pos, t!.Position);
        for (int k = 0; k < 3 && n != null && t != null; k++)
        {
            if (travelled > 45f)
            {
                break;
            }

            if (n.IsTrafficNode)
            {
                int state = n.TrafficState;
                float toStop = travelled - HalfLength - 0.5f;
                bool stop = state == TrafficLight.Stop
                    || (state == TrafficLight.Wait && toStop > speed * speed / (2f * Deceleration * 1.6f));
                if (stop && toStop > -1.5f)
                {
                    return StopSpeed(MathF.Max(0f, toStop), 0f);
                }

                return float.MaxValue;
            }

            Transform? next = n.NextNode;
            if (next == null)
            {
                break;
            }

            travelled += Distance2(t.Position, next.Position);
            t = next;
            n = next.Owner.GetComponent<ITrafficNode>();
        }

        return float.MaxValue;
    }

    // The speed to stop behind the nearest car, person or player in the lane ahead.
    private float AheadStop(Vector3 pos, Vector3 way)
    {
        float nearest = float.MaxValue;
        Vector3 side = new(way.Z, 0f, -way.X);
        _queued = false;
        for (int i = 0; i < Live.Count; i++)
        {
            TrafficDriver other = Live[i];
            if (other == this)
            {
                continue;
            }

            // An oncoming car in its own lane passes by; one that has strayed into this lane does not.
            bool oncoming = Vector3.Dot(Flat(other.Transform.Forward), way) < -0.3f;
            if (Consider(pos, way, side, other.Transform.Position, oncoming ? 1f : CarHalfWidth, other.HalfLength, ref nearest))
            {
                if (oncoming)
                {
                    _queued = false;
                    continue;
                }

                _queued = other.Hold is TrafficHold.Light or TrafficHold.GiveWay or TrafficHold.Corner
                    || (other.Hold == TrafficHold.Traffic && other._queued) || other.WantedSpeed > 3f;
            }
        }

        // People in the street, awake or not, and anyone else walking on an agent.
        IReadOnlyList<PedestrianWalker> people = PedestrianWalker.All;
        for (int i = 0; i < people.Count; i++)
        {
            if (Consider(pos, way, side, people[i].Transform.Position, 0.4f, 0.4f, ref nearest))
            {
                _queued = false;
            }
        }

        // Only the agents near the stretch ahead, when the agents' grid is recent: which of them is met
        // first does not matter, the nearest wins and any one nearer than the cars ends a queue.
        NavigationSystem nav = NavigationSystem.Current;
        float reachAcross = LaneHalfWidth + nav.Neighbours.MaxRadius;
        Vector3 end = pos + (way * LookAhead);
        float acrossX = MathF.Abs(side.X) * reachAcross;
        float acrossZ = MathF.Abs(side.Z) * reachAcross;
        IReadOnlyList<NavigationAgent> agents = nav.Neighbours.GatherIn(
            MathF.Min(pos.X, end.X) - acrossX, MathF.Min(pos.Z, end.Z) - acrossZ,
            MathF.Max(pos.X, end.X) + acrossX, MathF.Max(pos.Z, end.Z) + acrossZ, AgentsAhead)
            ? AgentsAhead
            : nav.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            NavigationAgent a = agents[i];
            if (a.Enabled && Consider(pos, way, side, a.Transform.Position, a.Radius, a.Radius, ref nearest))
            {
                _queued = false;
            }
        }

        AgentsAhead.Clear();

        TrafficManager? manager = TrafficManager.Instance;
        SceneObject? player = manager != null ? manager.PlayerObject : null;
        if (player != null && player != Owner && Consider(pos, way, side, player.Transform.Position, 1.2f, 1.2f, ref nearest))
        {
            _queued = false;
        }

        if (nearest == float.MaxValue)
        {
            return float.MaxValue;
        }

        return StopSpeed(MathF.Max(0f, nearest - HalfLength - Gap), 0f);
    }

    // True when this is the nearest thing in the lane ahead so far.
    private bool Consider(Vector3 pos, Vector3 way, Vector3 side, Vector3 other, float halfWidth, float halfLength, ref float nearest)
    {
        Vector3 rel = other - pos;
        if (MathF.Abs(rel.Y) > 3f)
        {
            return false;
        }

        float along = Vector3.Dot(rel, way);
        if (along <= 0f || along > LookAhead)
        {
            return false;
        }

        float across = MathF.Abs(Vector3.Dot(rel, side));
        if (across > LaneHalfWidth + halfWidth)
        {
            return false;
        }

        float gap = along - halfLength;
        if (gap >= nearest)
        {
            return false;
        }

        nearest = gap;
        return true;
    }

    // Gives way to a car on a crossing course that reaches the meeting point first.
    private float GiveWayStop(Vector3 pos, Vector3 fwd, float speed)
    {
        float limit = float.MaxValue;
        for (int i = 0; i < Live.Count; i++)
        {
            TrafficDriver other = Live[i];
            if (other == this)
            {
                continue;
            }

            Vector3 op = other.Transform.Position;
            if (Distance2(pos, op) > 22f)
            {
                continue;
            }

            Vector3 ofwd = Flat(other.Transform.Forward);
            float cross = (fwd.X * ofwd.Z) - (fwd.Z * ofwd.X);
            if (MathF.Abs(cross) < 0.6f)
            {
                continue;
            }

            // Where the two courses meet, in metres along each.
            Vector3 d = op - pos;
            float mine = ((d.X * ofwd.Z) - (d.Z * ofwd.X)) / cross;
            float theirs = ((d.X * fwd.Z) - (d.Z * fwd.X)) / cross;
            if (mine < 0f || mine > 18f || theirs < -HalfLength || theirs > 18f)
            {
                continue;
            }

            float otherSpeed = MathF.Max(0.5f, MathF.Abs(other.Speed));
            float myTime = mine / MathF.Max(0.5f, speed);
            float theirTime = theirs / otherSpeed;
            bool theyFirst = theirTime < myTime - 0.3f || (MathF.Abs(theirTime - myTime) <= 0.3f && other._id < _id);
            if (theyFirst && other.Hold != TrafficHold.GiveWay)
            {
                limit = MathF.Min(limit, StopSpeed(MathF.Max(0f, mine - HalfLength - 3f), 0f));
            }
        }

        return limit;
    }

    private float Speed => _ai != null ? _ai.Speed / 3.6f : 0f;

    // The point `reach` metres on from the point of the lane (from the last node, through the target, to the next) nearest to `pos`.
    private Vector3 AlongLane(Vector3 pos, Vector3 tp, Vector3 np, float reach)
    {
        Vector3 seg = tp - _from;
        seg.Y = 0f;
        float len2 = seg.LengthSquared();
        Vector3 rel = pos - _from;
        rel.Y = 0f;
        float t = len2 > 1e-4f ? Mathx.Clamp(Vector3.Dot(rel, seg) / len2, 0f, 1f) : 1f;
        Vector3 closest = _from + (seg * t);
        float left = Distance2(closest, tp);
        if (reach <= left)
        {
            return closest + (Flat(seg) * reach);
        }

        float onward = Distance2(tp, np);
        return tp + (Flat(np - tp) * MathF.Min(reach - left, onward));
    }

    private float StopSpeed(float distance, float floor) => MathF.Max(floor, MathF.Sqrt(2f * Deceleration * distance));

    private static float SteerTowards(Vector3 fwd, Vector3 way)
    {
        float angle = MathF.Atan2((fwd.Z * way.X) - (fwd.X * way.Z), Vector3.Dot(fwd, way)) * Mathx.Rad2Deg;
        return Mathx.Clamp(angle / 28f, -1f, 1f);
    }

    private static float Distance2(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X;
        float z = a.Z - b.Z;
        return MathF.Sqrt((x * x) + (z * z));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-5f ? Vector3.UnitZ : v / l;
    }
}
