using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// The first district of Duskport as built by <see cref="DistrictBuilder"/>: its group objects and the
/// named places the rest of the game scene puts things at. Every position is in world space on the
/// surface it names (sidewalks at kerb height, roads at 0); facings are horizontal unit vectors.
/// Walkable surfaces carry the tag "Ground".
/// </summary>
public sealed record District
{
    /// <summary>The "City" root; its children are the groups below.</summary>
    public required Transform Root { get; init; }

    /// <summary>Sidewalk slabs, the plaza paving, the park lawn, the site yard and the docks apron.</summary>
    public required Transform Ground { get; init; }

    /// <summary>The road surface (the land under everything), kerbs and road paint.</summary>
    public required Transform Roads { get; init; }

    public required Transform Buildings { get; init; }

    /// <summary>Street furniture, the fountain, park and site pieces, containers, cranes, cover.</summary>
    public required Transform Props { get; init; }

    /// <summary>The glowing heads of the street lamps (shapes only).</summary>
    public required Transform Lights { get; init; }

    /// <summary>The sea, the sea bed, the quay wall, bollards and the pier.</summary>
    public required Transform Water { get; init; }

    /// <summary>Where the player starts: the sidewalk by the plaza's bus stop, looking at the fountain.</summary>
    public required Spot PlayerSpawn { get; init; }

    /// <summary>Start spots side by side, one per player character; the first is <see cref="PlayerSpawn"/>.</summary>
    public required IReadOnlyList<Spot> PlayerSpawns { get; init; }

    /// <summary>The middle of the plaza, at the foot of the fountain.</summary>
    public required Vector3 PlazaCentre { get; init; }

    /// <summary>Closed walking loops on sidewalks, paths and open ground (civilians, robot patrols).</summary>
    public required IReadOnlyList<WaypointLoop> WaypointLoops { get; init; }

    /// <summary>Closed driving loops along the lane centres, keeping to the right.</summary>
    public required IReadOnlyList<WaypointLoop> TrafficLoops { get; init; }

    /// <summary>The lane paths of nodes that traffic drives, the junction lights and the zebra crossings.</summary>
    public required RoadNetwork Traffic { get; init; }

    /// <summary>Paths of "waypoint" triggers along the sidewalks and over the crossings, for people walking the city.</summary>
    public required IReadOnlyList<Transform> PavementPaths { get; init; }

    /// <summary>"Walk spots": places along the walking paths where people step into the street, each a <see cref="WalkSpot"/>.</summary>
    public required Transform WalkSpots { get; init; }

    /// <summary>Guard posts behind chest-high cover, grouped by <see cref="CoverPost.Area"/>.</summary>
    public required IReadOnlyList<CoverPost> EnemyPosts { get; init; }

    /// <summary>Open ground with a clear sky above, for parachute drops.</summary>
    public required IReadOnlyList<DropZone> DropZones { get; init; }

    /// <summary>Pick-up and drop-off places, on sidewalks by the road or in open yards.</summary>
    public required IReadOnlyList<Spot> MissionSpots { get; init; }

    /// <summary>Empty parking bays along the kerbs, facing the way traffic goes in that lane.</summary>
    public required IReadOnlyList<Spot> ParkingSpots { get; init; }

    /// <summary>The sea: a trigger collider tagged "SeaWater" on its own object.</summary>
    public required SceneObject Sea { get; init; }

    /// <summary>The quay line from west to east at quay height; the sea lies on its south (−Z) side.</summary>
    public required Vector3 SeaEdgeStart { get; init; }

    public required Vector3 SeaEdgeEnd { get; init; }

    /// <summary>Height of the water surface.</summary>
    public required float SeaLevel { get; init; }

    /// <summary>The playable area, closed by buildings, fences and the sea.</summary>
    public required AreaBounds Bounds { get; init; }

    /// <summary>Objects with a collider and a shape.</summary>
    public required int SolidCount { get; init; }

    /// <summary>Objects with a shape only (paint, window bands, lamp glow, overhead parts, far scenery).</summary>
    public required int DetailCount { get; init; }

    /// <summary>The walking loop of that name, or null.</summary>
    public WaypointLoop? FindLoop(string name)
    {
        for (int i = 0; i < WaypointLoops.Count; i++)
        {
            if (WaypointLoops[i].Name == name)
            {
                return WaypointLoops[i];
            }
        }

        return null;
    }

    /// <summary>The mission spot of that name, or null.</summary>
    public Spot? FindMissionSpot(string name)
    {
        for (int i = 0; i < MissionSpots.Count; i++)
        {
            if (MissionSpots[i].Name == name)
            {
                return MissionSpots[i];
            }
        }

        return null;
    }

    /// <summary>
    /// A named place of the district: a mission spot, or the centre of a drop zone facing north.
    /// Throws for a name the district does not have, so a misspelt place fails at scene build.
    /// </summary>
    public Spot Place(string name)
    {
        if (FindMissionSpot(name) is Spot spot)
        {
            return spot;
        }

        for (int i = 0; i < DropZones.Count; i++)
        {
            if (DropZones[i].Name == name)
            {
                return new Spot(name, DropZones[i].Centre, Vector3.UnitZ);
            }
        }

        throw new ArgumentException("The district has no place called " + name, nameof(name));
    }
}
