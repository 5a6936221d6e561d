using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Platform.Navigation;

/// <summary>
/// Walks its object to a destination over the world's walk grid: plans a path, follows it with a
/// speed, an acceleration and braking, turns to face where it goes, keeps its feet on the floor, and
/// steps aside for other agents. It drives the transform; a rigid body on the object should be
/// kinematic while the agent moves it.
/// </summary>
public sealed class NavigationAgent : Behaviour, ITransformWatcher
{
    private const float ArriveEpsilon = 1e-3f;
    private const float SameTarget = 0.01f;

    /// <summary>How far pushes off overlapping agents may carry an agent before its whole neighbour list is gone over again.</summary>
    private const float SeparateReach = 0.5f;

    /// <summary>Added to a search's reach so that rounding never leaves out one just within it.</summary>
    private const float NeighbourRounding = 1e-3f;

    private readonly List<Vector3> _corners = [];

    private int _next;

    private bool _hasPath;

    private float _speed;

    private Vector3 _velocity;

    private int _avoidSide;

    private RigidBody? _body;

    // What the last plan was made for, so repeated requests for the same goal cost nothing.
    private WalkGrid? _planGrid;

    private int _planVersion;

    private Vector3 _planTarget;

    private int _planFromCell = -1;

    private PathStatus _planStatus = PathStatus.NoStart;

    private bool _planned;

    private Vector3 _destination;

    /// <summary>Registration order in the navigation system, and the agent's slot in its neighbour grid.</summary>
    internal long _order;

    internal AgentGrid? _grid;

    internal int _slot = -1;

    [Copy]
    private float _radius = 0.5f;

    /// <summary>The object's world position as last read, and the transform version it was read at, for neighbour searches.</summary>
    internal Vector3 _seenPosition;

    internal int _seenVersion;

    internal Transform? _seenParent;

    internal bool _seen;

    /// <summary>
    /// Where the object stands: the position last read while its transform and its parents have not
    /// moved since (an agent in a crowd is asked for by every neighbour each frame), else read afresh.
    /// </summary>
    internal Vector3 SeenPosition()
    {
        Transform t = Transform;
        int version = t.Version;
        if (!_seen || version != _seenVersion || !ReferenceEquals(t.Parent, _seenParent))
        {
            _seenPosition = t.Position;
            _seenVersion = version;
            _seenParent = t.Parent;
            _seen = true;
        }

        return _seenPosition;
    }

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the speed rises and falls, in metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along the path) before its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Half the agent's width: other agents keep this far away.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            _grid?.RadiusChanged(_slot, value);
        }
    }

    /// <summary>Height of the object's origin above the floor it walks on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Turn the object to face the way it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is (braking to a stop) without forgetting its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last asked for; setting it plans a path like <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath => _hasPath;

    /// <summary>Paths are planned at once, so never pending.</summary>
    public bool PathPending => false;

    /// <summary>How the last plan ended.</summary>
    public PathStatus PathStatus => _planStatus;

    /// <summary>The corners of the current path, the agent's start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    private bool IsMoving => _hasPath && !IsStopped && _speed > 0f;

    /// <summary>How the agent moved over the last frame, in metres per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Distance left along the path (0 with no path).</summary>
    public float RemainingDistance => _hasPath ? RemainingFrom(Transform.Position) : 0f;

    /// <summary>Live, and standing on (or within reach of) walkable ground of the grid.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsLive)
            {
                return false;
            }
            var nav = NavigationSystem.Current;
            var grid = nav.Grid;
            var position = Transform.Position;
            if (!grid.TryFindNearestWalkable(position, SnapCells(grid), out int x, out int z))
            {
                return false;
            }
            float floor = grid.GetFloor(x, z);
            return float.IsNaN(floor) || MathF.Abs(position.Y - BaseOffset - floor) <= nav.VerticalReach;
        }
    }

    /// <summary>
    /// Plans a path to <paramref name="target"/> (or to the walkable ground nearest to it). False, with
    /// the agent left where it is and without a path, when the agent is not live, not on the grid, or
    /// the target cannot be reached.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsLive || !IsOnNavMesh)
        {
            return false;
        }
        var nav = NavigationSystem.Current;
        var grid = nav.Grid;
        var position = Transform.Position;
        grid.WorldToCell(position, out int cx, out int cz);
        int fromCell = grid.Index(cx, cz);
        if (_planned && ReferenceEquals(_planGrid, grid) && _planVersion == grid.Version
            && Vector3.DistanceSquared(_planTarget, target) <= SameTarget * SameTarget)
        {
            // The same request again (civilians repeat theirs every physics step): keep the plan, unless
            // it failed and the agent has since moved to another cell.
            if (_planStatus == PathStatus.Found || _planFromCell == fromCell)
            {
                return _planStatus == PathStatus.Found;
            }
        }
        return Plan(nav, grid, position, target, fromCell);
    }

    /// <summary>Forgets the path; the agent brakes to a stop where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _hasPath = false;
        _planned = false;
    }

    /// <summary>Moves the agent to a point at once (onto the floor there), dropping its path and speed.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _speed = 0f;
        _velocity = Vector3.Zero;
        var grid = NavigationSystem.Current.Grid;
        if (grid.TryGetFloor(position, out float floor))
        {
            position.Y = floor + BaseOffset;
        }
        Transform.Position = position;
        return grid.TryFindNearestWalkable(position, SnapCells(grid), out _, out _);
    }

    void ITransformWatcher.TransformMoved() => _grid?.Stale(_slot);

    protected override void OnEnable()
    {
        _seen = false;
        _body = GetComponent<RigidBody>();
        NavigationSystem.Current.Register(this);
    }

    protected override void OnDisable()
    {
        NavigationSystem.Current.Unregister(this);
        ResetPath();
        _speed = 0f;
        _velocity = Vector3.Zero;
        _avoidSide = 0;
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var nav = NavigationSystem.Current;
        var grid = nav.Grid;
        var start = Transform.Position;
        if (_hasPath && (!ReferenceEquals(_planGrid, grid) || _planVersion != grid.Version))
        {
            // The ground changed under the path: plan again for the same destination.
            grid.WorldToCell(start, out int hx, out int hz);
            Plan(nav, grid, start, _destination, grid.Index(hx, hz));
        }

        var position = start;
        var heading = Vector3.Zero;
        if (_hasPath)
        {
            float remaining = RemainingFrom(start);
            float wanted = IsStopped ? 0f : MathF.Max(0f, Speed);
            // Brake so as to come to rest at the stopping distance.
            float room = remaining - MathF.Max(0f, StoppingDistance);
            float accel = MathF.Max(1e-3f, Acceleration);
            wanted = room <= 0f ? 0f : MathF.Min(wanted, MathF.Sqrt(2f * accel * room));
            _speed = Mathx.MoveTowards(_speed, wanted, accel * dt);
            heading = Advance(ref position, _speed * dt);
            if (_next >= _corners.Count)
            {
                _hasPath = false;
                _speed = 0f;
            }
        }
        else
        {
            _speed = 0f;
        }

        // Everyone either pass below can touch: avoidance looks ahead by its reach, and the side step
        // it takes is at most a frame's walk. The first look goes only as far as avoidance and pushes
        // within the separation's short reach can meet anyone; pushes that go further look again.
        float reach = MathF.Max(0.5f, _speed * 1.5f);
        float sumMax = Radius + MathF.Max(Radius, nav.Neighbours.MaxRadius);
        float range = (2f * sumMax) + reach + (_speed * dt);
        bool avoiding = heading != Vector3.Zero && _speed > 0f;
        float ahead = avoiding ? MathF.Sqrt(((sumMax + reach) * (sumMax + reach)) + (sumMax * sumMax)) : 0f;
        float first = MathF.Min(range, MathF.Max(ahead, sumMax + (_speed * dt) + SeparateReach) + NeighbourRounding);
        Vector3 gatheredAt = position;
        List<AgentNeighbour> near = nav.NearbyScratch;
        if (first < range && NeighbourZones(nav.Neighbours.LargestRadius, gatheredAt, heading, avoiding, reach, dt, out FlatBox aheadBox, out FlatBox aroundBox))
        {
            // Only the first pushes use this list, and they look no further than a short reach.
            nav.Neighbours.GatherWithin(this, gatheredAt, first, aheadBox, aroundBox, near);
        }
        else
        {
            nav.Neighbours.GatherAnyOrder(this, gatheredAt, first, near);
        }
        if (avoiding)
        {
            position += Avoidance(near, grid, position, heading, reach, dt);
        }
        else
        {
            _avoidSide = 0;
        }
        Vector3 separated = Separate(near, nav.Neighbours, grid, position, complete: first >= range, out bool blockedAtGoal, out bool pushedFar);
        if (pushedFar)
        {
            nav.Neighbours.GatherAnyOrder(this, gatheredAt, range, near);
            separated = Separate(near, nav.Neighbours, grid, position, complete: true, out blockedAtGoal, out _);
        }
        position = separated;
        near.Clear();
        if (blockedAtGoal)
        {
            // Another agent stands on the goal: touching it is as close as this one will get.
            _hasPath = false;
            _speed = 0f;
        }

        if (position != start || _hasPath)
        {
            if (grid.TryGetFloor(position, out float floor))
            {
                position.Y = floor + BaseOffset;
            }
            Transform.Position = position;
            nav.Neighbours.Moved(this, position);
            if (_body is not null && !_body.IsKinematic && !_body.IsDestroyed)
            {
                // A falling or sliding body would carry the object off the path between frames.
                _body.Velocity = Vector3.Zero;
            }
        }

        var moved = new Vector3(position.X - start.X, 0f, position.Z - start.Z);
        _velocity = moved / dt;
        if (UpdateRotation && moved.LengthSquared() > 1e-10f)
        {
            Face(heading != Vector3.Zero ? heading : Vector3.Normalize(moved), dt);
        }
    }

    private bool Plan(NavigationSystem nav, WalkGrid grid, Vector3 position, Vector3 target, int fromCell)
    {
        _planned = true;
        _planGrid = grid;
        _planVersion = grid.Version;
        _planTarget = target;
        _planFromCell = fromCell;
        _planStatus = nav.PathFinder.FindPath(grid, position, target, _corners);
        if (_planStatus != PathStatus.Found)
        {
            _corners.Clear();
            _hasPath = false;
            _speed = 0f;
            return false;
        }
        _next = 1;
        _hasPath = _corners.Count > 1 && FlatDistance(position, _corners[^1]) > ArriveEpsilon;
        return true;
    }

    // Length of the rest of the path, walked from `at` through the corners still ahead.
    private float RemainingFrom(Vector3 at)
    {
        float length = 0f;
        for (int i = _next; i < _corners.Count; i++)
        {
            length += FlatDistance(at, _corners[i]);
            at = _corners[i];
        }
        return length;
    }

    // Walks up to `step` metres along the corners; returns the direction of the last leg walked.
    private Vector3 Advance(ref Vector3 position, float step)
    {
        var heading = Vector3.Zero;
        while (_next < _corners.Count)
        {
            var corner = _corners[_next];
            var to = new Vector3(corner.X - position.X, 0f, corner.Z - position.Z);
            float distance = to.Length();
            if (distance > ArriveEpsilon)
            {
                heading = to / distance;
            }
            if (distance <= step || distance <= ArriveEpsilon)
            {
                position.X = corner.X;
                position.Z = corner.Z;
                step -= distance;
                _next++;
                continue;
            }
            position += heading * step;
            break;
        }
        return heading;
    }

    // The two boxes round the point the neighbours are gathered at outside which no agent can touch
    // this frame's avoidance (the strip ahead it looks along) or the first pushes (the short reach
    // round where the side step may take the agent), with room for rounding. False where the numbers
    // are too odd or too far out to trust a margin, and every neighbour in range is wanted.
    private bool NeighbourZones(float largestRadius, Vector3 at, Vector3 heading, bool avoiding, float reach, float dt, out FlatBox ahead, out FlatBox around)
    {
        const float Margin = 0.05f;
        const float FarOut = 1e5f;
        float width = Radius + largestRadius;
        float half = width + SeparateReach + NeighbourRounding + MathF.Abs(_speed * dt) + Margin;
        float length = width + reach;
        ahead = FlatBox.Empty;
        around = FlatBox.Empty;
        if (!(Radius >= 0f) || !float.IsFinite(half) || !float.IsFinite(length)
            || !(MathF.Abs(at.X) < FarOut) || !(MathF.Abs(at.Z) < FarOut))
        {
            return false;
        }

        around = FlatBox.Around(at.X, at.Z, half);
        if (avoiding)
        {
            float alongX = heading.X * length;
            float alongZ = heading.Z * length;
            float acrossX = (MathF.Abs(heading.Z) * width) + Margin; // the right hand is (heading.Z, -heading.X)
            float acrossZ = (MathF.Abs(heading.X) * width) + Margin;
            ahead = new FlatBox(
                at.X + MathF.Min(0f, alongX) - acrossX,
                at.Z + MathF.Min(0f, alongZ) - acrossZ,
                at.X + MathF.Max(0f, alongX) + acrossX,
                at.Z + MathF.Max(0f, alongZ) + acrossZ);
        }

        return true;
    }

    // Steps sideways out of the way of agents ahead that this one would otherwise walk into. The side
    // is chosen once per encounter (away from the other, or to the right when dead ahead) and kept until
    // the way is clear, so two agents never dither left and right in front of each other. The nearest
    // ahead decides the side; of two equally near, the one registered first, so the list's order does
    // not matter.
    private Vector3 Avoidance(List<AgentNeighbour> agents, WalkGrid grid, Vector3 position, Vector3 heading, float reach, float dt)
    {
        var right = new Vector3(heading.Z, 0f, -heading.X);
        float push = 0f;
        float nearestAhead = float.PositiveInfinity;
        float nearestLateral = 0f;
        long nearestOrder = long.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i].Agent;
            if (ReferenceEquals(other, this))
            {
                continue;
            }
            var p = agents[i].Position;
            var offset = new Vector3(p.X - position.X, 0f, p.Z - position.Z);
            float sum = Radius + agents[i].Radius;
            float ahead = Vector3.Dot(offset, heading);
            float lateral = Vector3.Dot(offset, right);
            if (ahead <= 0f || ahead > sum + reach || MathF.Abs(lateral) >= sum)
            {
                continue;
            }
            push = MathF.Max(push, (sum - MathF.Abs(lateral)) / sum);
            if (ahead < nearestAhead || (ahead == nearestAhead && agents[i].Order < nearestOrder))
            {
                nearestAhead = ahead;
                nearestLateral = lateral;
                nearestOrder = agents[i].Order;
            }
        }
        if (push <= 0f)
        {
            _avoidSide = 0;
            return Vector3.Zero;
        }
        if (_avoidSide == 0)
        {
            _avoidSide = nearestLateral > 0.05f * Radius ? -1 : 1;
        }
        var side = right * (_avoidSide * push * _speed * dt);
        return Walkable(grid, position + side) ? side : Vector3.Zero;
    }

    // Pushes the agent out of any agent it overlaps, in registration order, keeping to walkable ground.
    // Reports when the one it ran into is standing still on this agent's goal. Nothing moves the agent
    // unless it overlaps one where it stands, so the list is put in order only then, and at first only
    // the few near enough to be met while the pushes keep within a short reach of the start; pushes
    // that carry it further go again over the whole list, or, when the list is not the whole
    // neighbourhood, say so (the position unchanged) for the caller to gather it and ask again.
    private Vector3 Separate(List<AgentNeighbour> agents, AgentGrid neighbours, WalkGrid grid, Vector3 position, bool complete, out bool blockedAtGoal, out bool pushedFar)
    {
        blockedAtGoal = false;
        pushedFar = false;
        if (!OverlapsAny(agents, position))
        {
            return position;
        }

        Vector3 pushed = PushOut(agents, neighbours.RegistrationOrder(agents, position, Radius + SeparateReach), grid, position, SeparateReach, out blockedAtGoal);
        if (FlatDistance(pushed, position) <= SeparateReach)
        {
            return pushed;
        }

        if (!complete)
        {
            blockedAtGoal = false;
            pushedFar = true;
            return position;
        }

        return PushOut(agents, neighbours.RegistrationOrder(agents), grid, position, float.PositiveInfinity, out blockedAtGoal);
    }

    // The pushes over the agents at the given sorted keys; stops once the agent is pushed beyond the reach.
    private Vector3 PushOut(List<AgentNeighbour> agents, ReadOnlySpan<long> order, WalkGrid grid, Vector3 position, float reach, out bool blockedAtGoal)
    {
        blockedAtGoal = false;
        Vector3 start = position;
        for (int k = 0; k < order.Length; k++)
        {
            int i = AgentGrid.IndexOf(order[k]);
            var other = agents[i].Agent;
            if (ReferenceEquals(other, this))
            {
                continue;
            }
            var p = agents[i].Position;
            var offset = new Vector3(position.X - p.X, 0f, position.Z - p.Z);
            float sum = Radius + agents[i].Radius;
            float distance = offset.Length();
            if (distance >= sum)
            {
                continue;
            }
            var away = distance > 1e-4f ? offset / distance : Transform.Right with { Y = 0f };
            if (away.LengthSquared() < 1e-8f)
            {
                away = Vector3.UnitX;
            }
            if (_hasPath && _next == _corners.Count - 1 && !other.IsMoving
                && FlatDistance(p, _corners[^1]) < sum)
            {
                blockedAtGoal = true;
            }
            var moved = position + Vector3.Normalize(away) * (sum - distance);
            if (Walkable(grid, moved))
            {
                position = moved;
                if (FlatDistance(position, start) > reach)
                {
                    break; // the ones left out of the list might be met from here
                }
            }
        }
        return position;
    }

    // Whether any agent in the list overlaps one standing at the position, by the same test the push uses.
    private bool OverlapsAny(List<AgentNeighbour> agents, Vector3 position)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i].Agent;
            if (ReferenceEquals(other, this))
            {
                continue;
            }

            var p = agents[i].Position;
            var offset = new Vector3(position.X - p.X, 0f, position.Z - p.Z);
            if (offset.Length() < Radius + agents[i].Radius)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Walkable(WalkGrid grid, Vector3 position) =>
        grid.WorldToCell(position, out int x, out int z) && grid.IsWalkable(x, z);

    private void Face(Vector3 direction, float dt)
    {
        float target = MathF.Atan2(direction.X, direction.Z) * Mathx.Rad2Deg;
        var forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        float yaw = Mathx.MoveTowardsAngle(current, target, MathF.Max(0f, AngularSpeed) * dt);
        Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    private int SnapCells(WalkGrid grid) =>
        (int)MathF.Ceiling(MathF.Max(Radius, grid.CellSize) / grid.CellSize) + 1;

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
