namespace Duskport.Platform.Vehicles;

/// <summary>What holds a traffic driver below its cruising speed now.</summary>
public enum TrafficHold
{
    None,
    Corner,
    Light,
    Traffic,
    GiveWay,
    Backing,
    NoLane,

    /// <summary>The player is climbing in: it stands still for them.</summary>
    Boarding,
}
