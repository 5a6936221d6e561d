using System.Numerics;
using System.Runtime.InteropServices;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Platform.Navigation;

/// <summary>
/// The navigation of one world: the walk grid of the active scene (built from its static solid
/// colliders on first use, again on <see cref="Rebuild"/> or when the scene changes), path queries and
/// the live agents.
/// </summary>
public sealed class NavigationSystem
{
    private readonly List<NavigationAgent> _agents = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<WalkShape> _shapes = [];
    private WalkGrid? _grid;
    private Scene? _builtFor;
    private bool _pinned;
    private long _nextOrder;

    /// <summary>The navigation of the running world.</summary>
    public static NavigationSystem Current => World.Current.GetService<NavigationSystem>();

    /// <summary>How the grid is built; takes effect at the next build.</summary>
    public WalkGridSettings Settings { get; } = new();

    public PathFinder PathFinder { get; } = new();

    /// <summary>The walk grid, built now if there is none yet for the active scene.</summary>
    public WalkGrid Grid
    {
        get
        {
            if (_grid is null || (!_pinned && !ReferenceEquals(_builtFor, World.Current.ActiveScene)))
            {
                Build();
            }
            return _grid!;
        }
    }

    /// <summary>Agents that are live in the world right now.</summary>
    public IReadOnlyList<NavigationAgent> Agents => _agents;

    /// <summary>The agents bucketed by place, for neighbour searches.</summary>
    internal AgentGrid Neighbours { get; } = new();

    /// <summary>Scratch list for one agent's neighbours (agents update one at a time).</summary>
    internal List<AgentNeighbour> NearbyScratch { get; } = new(256);

    /// <summary>How far above or below the floor an agent may be and still count as on the grid.</summary>
    public float VerticalReach { get; set; } = 2f;

    /// <summary>Builds the grid again from the active scene, for example after static obstacles moved.</summary>
    public void Rebuild()
    {
        _pinned = false;
        Build();
    }

    /// <summary>Uses a grid made elsewhere (baked or hand made) until the next <see cref="Rebuild"/>.</summary>
    public void UseGrid(WalkGrid grid)
    {
        _grid = grid;
        _pinned = true;
    }

    /// <summary>Plans a path on the grid; see <see cref="Navigation.PathFinder.FindPath"/>.</summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> path) => PathFinder.FindPath(Grid, from, to, path);

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (on the floor where known).</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        var grid = Grid;
        nearest = position;
        int radius = (int)MathF.Ceiling(MathF.Max(0f, maxDistance) / grid.CellSize);
        if (!grid.TryFindNearestWalkable(position, radius, out int x, out int z))
        {
            return false;
        }
        grid.WorldToCell(position, out int px, out int pz);
        var point = px == x && pz == z && grid.IsWalkable(px, pz) ? position : grid.CellCenter(x, z);
        float floor = grid.GetFloor(x, z);
        nearest = point with { Y = float.IsNaN(floor) ? position.Y : floor };
        var flat = new Vector2(nearest.X - position.X, nearest.Z - position.Z);
        return flat.Length() <= MathF.Max(maxDistance, 0f) + grid.CellSize * 0.5f;
    }

    internal void Register(NavigationAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            agent._order = ++_nextOrder;
            _agents.Add(agent);
            Neighbours.Add(agent);
        }
    }

    internal void Unregister(NavigationAgent agent)
    {
        _agents.Remove(agent);
        Neighbours.Remove(agent);
    }

    private void Build()
    {
        var scene = World.Current.ActiveScene;
        CollectShapes(scene);
        _grid = WalkGridCache.BuildOrLoad(CollectionsMarshal.AsSpan(_shapes), Settings);
        _builtFor = scene;
        _shapes.Clear();
        _colliders.Clear();
    }

    // Static solids only: enabled, not triggers, with no rigid body on them or a parent (those move),
    // and not part of an agent (walkers are not walls).
    private void CollectShapes(Scene scene)
    {
        _shapes.Clear();
        var roots = scene.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].GetComponentsInChildren(_colliders);
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (!c.Enabled || c.IsTrigger || c.AttachedRigidBody is not null
                    || c.GetComponentInParent<NavigationAgent>() is not null)
                {
                    continue;
                }
                if (TryShapeOf(c, out var shape))
                {
                    _shapes.Add(shape);
                }
            }
        }
    }

    internal static bool TryShapeOf(Collider collider, out WalkShape shape)
    {
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var centre = t.TransformPoint(collider.Center);
        switch (collider)
        {
            case BoxCollider box:
                shape = WalkShape.Box(centre, t.Rotation, Vector3.Abs(box.Size * scale) * 0.5f);
                return true;
            case SphereCollider sphere:
                shape = WalkShape.Sphere(centre, sphere.ScaledRadius(scale));
                return true;
            case CapsuleCollider capsule:
                {
                    float radius = capsule.ScaledRadius(scale);
                    float half = MathF.Max(0f, capsule.Height * scale.Y * 0.5f - radius);
                    var up = t.TransformDirection(Vector3.UnitY) * half;
                    shape = WalkShape.Capsule(centre - up, centre + up, radius);
                    return true;
                }
            default:
                shape = default;
                return false;
        }
    }
}
