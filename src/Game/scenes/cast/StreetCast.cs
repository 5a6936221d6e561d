using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.City;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Makes the people and the traffic the spawner asks for: a dressed copy of the civilian template set
/// to walk the path of the point it starts at once the player comes near, or a car or jeep in its own paint set to drive the
/// lane of the node it starts on.
/// </summary>
public sealed class StreetCast : Behaviour, ITrafficCast
{
    public SceneObject? PedestrianTemplate;

    /// <summary>Traffic vehicle templates (cars and jeeps), picked at random.</summary>
    public SceneObject[] VehicleTemplates = [];

    /// <summary>Where spawned people and vehicles are kept in the scene.</summary>
    public Transform? Parent;

    public SceneObject? SpawnPedestrian(Transform spot)
    {
        // A spot along a path sends them to the point ahead; a path point itself, on to the next one.
        WalkSpot? along = spot.Owner.GetComponent<WalkSpot>();
        Transform? path = along != null ? along.Path : spot.Parent;
        if (PedestrianTemplate == null || path == null)
        {
            return null;
        }

        int index = along != null ? along.NextPoint : spot.GetSiblingIndex();
        int ahead = along != null ? index : index + 1;
        Vector3 way = ahead < path.ChildCount ? path.GetChild(ahead).Position - spot.Position : Vector3.UnitZ;
        way.Y = 0f;
        Quaternion facing = way.LengthSquared() > 1e-6f ? Rotations.LookRotation(Vector3.Normalize(way)) : Quaternion.Identity;
        SceneObject person = Instantiate(PedestrianTemplate, spot.Position, facing, Parent);
        CiviliansAI? civilian = person.GetComponent<CiviliansAI>();
        if (civilian != null)
        {
            civilian.path = path;
            civilian.startingPoint = index;

            // People walk only near the player: each starts asleep until the player's wake zone reaches it.
            civilian.Enabled = false;
        }

        NavigationAgent? agent = person.GetComponent<NavigationAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        CivilianTemplates.Dress(person);
        return person;
    }

    public SceneObject? SpawnVehicle(Transform node)
    {
        ITrafficNode? lane = node.Owner.GetComponent<ITrafficNode>();
        if (VehicleTemplates.Length == 0 || lane?.NextNode == null)
        {
            return null;
        }

        SceneObject template = VehicleTemplates[GameRandom.Range(0, VehicleTemplates.Length)];
        SceneObject copy = Instantiate(template, node.Position, TrafficSpawner.LaneRotation(node), Parent);
        TrafficDriver? driver = copy.GetComponentInChildren<TrafficDriver>();
        if (driver != null)
        {
            driver.StartAt(lane.NextNode);
            driver.CruiseSpeed = GameRandom.Range(TrafficTemplates.MinCruise, TrafficTemplates.MaxCruise);
        }

        FigureMarker? figure = copy.GetComponentInChildren<FigureMarker>();
        if (figure != null)
        {
            figure.PrimaryColor = TrafficTemplates.Paints[GameRandom.Range(0, TrafficTemplates.Paints.Length)];
        }

        return copy;
    }
}
