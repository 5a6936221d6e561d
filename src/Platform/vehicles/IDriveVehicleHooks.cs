using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>What the game does as the drive-vehicle component seats the character and walks it out.</summary>
public interface IDriveVehicleHooks
{
    /// <summary>The character has just sat down in <paramref name="vehicle"/>, hidden.</summary>
    void OnSeated(SceneObject character, SceneObject vehicle);

    /// <summary>Getting out of <paramref name="vehicle"/> is complete: the character stands beside it.</summary>
    void OnGotOut(SceneObject character, SceneObject vehicle);

    /// <summary>False while the game holds the driver in <paramref name="vehicle"/> (someone climbing in or out).</summary>
    bool MayGetOut(SceneObject vehicle) => true;
}
