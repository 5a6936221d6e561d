using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The vehicle camera as the package aims it: the game's chase camera implements it on the object
/// of the traffic manager's vehicle camera.
/// </summary>
public interface IVehicleCameraRig
{
    /// <summary>Follows <paramref name="target"/> with the vehicle's own view settings.</summary>
    void Follow(Transform target, Transform[]? fixedViews, float distance, float height, float angle);
}
