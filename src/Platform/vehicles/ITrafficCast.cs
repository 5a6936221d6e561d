using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Where the spawner gets its people and cars: the game makes them from its own templates, so the
/// package never names a game type.
/// </summary>
public interface ITrafficCast
{
    /// <summary>A pedestrian standing at a walking-path point, set to walk on from it; null when none can be made.</summary>
    SceneObject? SpawnPedestrian(Transform spot);

    /// <summary>A traffic vehicle on a lane node, facing along its lane; null when none can be made.</summary>
    SceneObject? SpawnVehicle(Transform node);
}
