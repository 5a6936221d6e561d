using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using PhysicsQueries = Duskport.Platform.Physics.Physics;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Keeps the streets near the player populated: while fewer pedestrians or vehicles are alive than
/// its limits, it puts one more at a walking-path point or a lane node in a ring around the player:
/// at least a street away, not too far, out of sight of every world camera and clear of any body.
/// It counts each one it makes into the traffic manager; the clean-up on each spawned object counts
/// it out again. When the player first appears it fills the streets round them at once, in view too,
/// so the game opens on a living street rather than one that fills up while the player watches.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    private const int TriesPerSpawn = 8;

    private readonly List<Collider> _hits = [];

    private readonly List<Transform> _candidates = [];

    private readonly List<Transform> _inView = [];

    private readonly List<Vector3> _placed = [];

    private float _next;

    private bool _filled;

    public int MaxPedestrians = 50;
    public int MaxVehicles = 16;

    /// <summary>Nearest a spawn may be to the player: a street away.</summary>
    public float MinDistance = 35f;

    /// <summary>Farthest a spawn may be, well inside the clean-up distance.</summary>
    public float MaxDistance = 100f;

    /// <summary>Seconds between spawn attempts of each kind.</summary>
    public float Interval = 0.2f;

    /// <summary>Makes the people and cars; the game supplies it.</summary>
    public ITrafficCast? Cast;

    /// <summary>Walking-path points people may start at.</summary>
    public List<Transform> PedestrianSpots = [];

    /// <summary>Lane nodes vehicles may start at.</summary>
    public List<Transform> VehicleSpots = [];

    /// <summary>Half the size of the space a vehicle needs clear, and a person's radius.</summary>
    public Vector3 VehicleClearance = new(1.3f, 0.8f, 3.2f);

    public float PedestrianClearance = 0.6f;

    /// <summary>No vehicle starts nearer than this to a traffic car, metres.</summary>
    public float VehicleSpacing = 24f;

    /// <summary>People and vehicles put round the player at once when the player first appears.</summary>
    public int StartPedestrians = 28;

    public int StartVehicles = 7;

    /// <summary>Nearest the first people may stand to the player, and the first cars: clear of the player's own body.</summary>
    public float StartPedestrianDistance = 4f;

    public float StartVehicleDistance = 12f;

    /// <summary>Farthest the first people and cars may be: the streets the player sees from where they stand.</summary>
    public float StartMaxDistance = 55f;

    /// <summary>People who start together keep at least this far apart.</summary>
    public float StartPedestrianSpacing = 2.5f;

    /// <summary>Pedestrians and vehicles made so far.</summary>
    public int SpawnedPedestrians { get; private set; }

    public int SpawnedVehicles { get; private set; }

    // After the frame's updates and timed sequences: the streets fill on the very frame the player is
    // placed, before it is drawn.
    protected override void OnLateUpdate()
    {
        TrafficManager? manager = TrafficManager.Instance;
        if (Cast == null || manager == null || manager.PlayerObject == null || GameTime.Time < _next)
        {
            return;
        }

        _next = GameTime.Time + Interval;
        Vector3 player = manager.PlayerObject.Transform.Position;
        if (!_filled)
        {
            _filled = true;
            FillAround(manager, player);
            return;
        }

        if (manager.LivePedestrians < MaxPedestrians && TryPick(PedestrianSpots, player, vehicle: false, out Transform? spot)
            && Cast.SpawnPedestrian(spot!) != null)
        {
            manager.LivePedestrians++;
            SpawnedPedestrians++;
        }

        if (manager.LiveVehicles < MaxVehicles && TryPick(VehicleSpots, player, vehicle: true, out Transform? node)
            && Cast.SpawnVehicle(node!) != null)
        {
            manager.LiveVehicles++;
            SpawnedVehicles++;
        }
    }

    /// <summary>Whether a spot is a good place to bring someone into the street now.</summary>
    public bool IsGoodSpot(Transform spot, Vector3 player, bool vehicle)
    {
        Vector3 at = spot.Position;
        float d = Vector3.Distance(at, player);
        if (d < MinDistance || d > MaxDistance)
        {
            return false;
        }

        return !InView(spot, vehicle) && IsClear(spot, vehicle);
    }

    /// <summary>Whether someone or something brought in at the spot could be seen by a world camera now.</summary>
    public bool InView(Transform spot, bool vehicle)
    {
        Vector3 half = Clearance(vehicle);
        Vector3 centre = spot.Position + new Vector3(0f, half.Y + 0.35f, 0f);
        return Visibility.IsSeenByWorldCamera(new Bounds(centre, (half * 2f) + new Vector3(1f, 1f, 1f)), -1);
    }

    /// <summary>Whether a spot has room for one more: no body in the space it needs, for a car no traffic just ahead or behind, for a person not on a crossing.</summary>
    public bool IsClear(Transform spot, bool vehicle)
    {
        Vector3 at = spot.Position;

        // Nor where a car already on the lane would run into it before it gets going; and people step
        // out from the pavement, never appear in the middle of a road, where a sleeper would block the traffic.
        if (vehicle ? NearTraffic(at, VehicleSpacing) : PedestrianCrossing.At(at) != null)
        {
            return false;
        }

        Vector3 half = Clearance(vehicle);
        Vector3 centre = at + new Vector3(0f, half.Y + 0.35f, 0f);
        int count = vehicle
            ? PhysicsQueries.OverlapBox(centre, half, LaneRotation(spot), _hits)
            : PhysicsQueries.OverlapSphere(centre, PedestrianClearance, _hits);
        return count == 0;
    }

    /// <summary>The rotation that looks from a node towards the next one on its lane.</summary>
    public static Quaternion LaneRotation(Transform node)
    {
        ITrafficNode? n = node.Owner.GetComponent<ITrafficNode>();
        Transform? next = n?.NextNode;
        if (next == null)
        {
            return node.Rotation;
        }

        Vector3 way = next.Position - node.Position;
        way.Y = 0f;
        return way.LengthSquared() < 1e-6f ? node.Rotation : Rotations.LookRotation(Vector3.Normalize(way));
    }

    private Vector3 Clearance(bool vehicle) => vehicle ? VehicleClearance : new Vector3(PedestrianClearance, 1f, PedestrianClearance);

    // The opening crowd: spots round the player, nearer than the ring, those in view first (what the
    // player sees first should be alive) and each kind in random order; every one clear of any body and
    // of the others placed with it, whose bodies the physics may not know until its next step.
    private void FillAround(TrafficManager manager, Vector3 player)
    {
        int people = Fill(PedestrianSpots, player, StartPedestrianDistance, Math.Min(StartPedestrians, MaxPedestrians - manager.LivePedestrians), vehicle: false);
        manager.LivePedestrians += people;
        SpawnedPedestrians += people;
        int cars = Fill(VehicleSpots, player, StartVehicleDistance, Math.Min(StartVehicles, MaxVehicles - manager.LiveVehicles), vehicle: true);
        manager.LiveVehicles += cars;
        SpawnedVehicles += cars;
    }

    private int Fill(List<Transform> spots, Vector3 player, float near, int wanted, bool vehicle)
    {
        _inView.Clear();
        _candidates.Clear();
        for (int i = 0; i < spots.Count; i++)
        {
            Transform s = spots[i];
            float d = s != null ? Vector3.Distance(s.Position, player) : -1f;
            if (d >= near && d <= StartMaxDistance)
            {
                (InView(s!, vehicle) ? _inView : _candidates).Add(s!);
            }
        }

        int made = 0;
        while (made < wanted && Cast != null && (Pick(_inView, vehicle, out Transform? spot) || Pick(_candidates, vehicle, out spot)))
        {
            if ((vehicle ? Cast.SpawnVehicle(spot!) : Cast.SpawnPedestrian(spot!)) != null)
            {
                _placed.Add(spot!.Position);
                made++;
            }
        }

        _placed.Clear();
        _inView.Clear();
        _candidates.Clear();
        return made;
    }

    // Takes a random spot of the list that has room, dropping each one it looks at.
    private bool Pick(List<Transform> list, bool vehicle, out Transform? spot)
    {
        spot = null;
        float spacing = vehicle ? VehicleSpacing : StartPedestrianSpacing;
        while (list.Count > 0)
        {
            int pick = GameRandom.Range(0, list.Count);
            Transform s = list[pick];
            list[pick] = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!NearAny(_placed, s.Position, spacing) && IsClear(s, vehicle))
            {
                spot = s;
                return true;
            }
        }

        return false;
    }

    private static bool NearAny(List<Vector3> points, Vector3 at, float distance)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (Vector3.DistanceSquared(points[i], at) < distance * distance)
            {
                return true;
            }
        }

        return false;
    }

    private static bool NearTraffic(Vector3 at, float distance)
    {
        IReadOnlyList<TrafficDriver> cars = TrafficDriver.All;
        for (int i = 0; i < cars.Count; i++)
        {
            if (Vector3.DistanceSquared(cars[i].Transform.Position, at) < distance * distance)
            {
                return true;
            }
        }

        return false;
    }

    private bool TryPick(List<Transform> spots, Vector3 player, bool vehicle, out Transform? spot)
    {
        spot = null;
        if (spots.Count == 0)
        {
            return false;
        }

        for (int i = 0; i < TriesPerSpawn; i++)
        {
            Transform s = spots[GameRandom.Range(0, spots.Count)];
            if (s != null && IsGoodSpot(s, player, vehicle))
            {
                spot = s;
                return true;
            }
        }

        return false;
    }
}
