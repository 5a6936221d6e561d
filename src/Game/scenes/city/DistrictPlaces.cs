namespace Duskport.Game.Scenes.City;

/// <summary>The named places gathered while the district is built, handed out in the <see cref="District"/>.</summary>
internal sealed class DistrictPlaces
{
    public List<Spot> Spawns { get; } = [];

    public List<WaypointLoop> Walks { get; } = [];

    public List<WaypointLoop> Traffic { get; } = [];

    public List<CoverPost> Posts { get; } = [];

    public List<DropZone> Drops { get; } = [];

    public List<Spot> Missions { get; } = [];

    public List<Spot> Parking { get; } = [];
}
