using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>What the game does when the drive-vehicle component has walked the character out.</summary>
public interface IDriveVehicleHooks
{
    /// <summary>Getting out of <paramref name="vehicle"/> is complete: the character stands beside it.</summary>
    void OnGotOut(SceneObject character, SceneObject vehicle);

    /// <summary>False while the game holds the driver in <paramref name="vehicle"/> (someone climbing in or out).</summary>
    bool MayGetOut(SceneObject vehicle) => true;
}
