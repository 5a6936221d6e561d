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
/// it out again.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    private const int TriesPerSpawn = 8;

    private readonly List<Collider> _hits = [];

    private float _next;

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

    /// <summary>Pedestrians and vehicles made so far.</summary>
    public int SpawnedPedestrians { get; private set; }

    public int SpawnedVehicles { get; private set; }

    protected override void OnUpdate()
    {
        TrafficManager? manager = TrafficManager.Instance;
        if (Cast == null || manager == null || manager.PlayerObject == null || GameTime.Time < _next)
        {
            return;
        }

        _next = GameTime.Time + Interval;
        Vector3 player = manager.PlayerObject.Transform.Position;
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

        Vector3 half = vehicle ? VehicleClearance : new Vector3(PedestrianClearance, 1f, PedestrianClearance);
        Vector3 centre = at + new Vector3(0f, half.Y + 0.35f, 0f);
        if (Visibility.IsSeenByWorldCamera(new Bounds(centre, (half * 2f) + new Vector3(1f, 1f, 1f)), -1))
        {
            return false;
        }

        // Nor where a car already on the lane would run into it before it gets going.
        if (vehicle && NearTraffic(at, VehicleSpacing))
        {
            return false;
        }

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
