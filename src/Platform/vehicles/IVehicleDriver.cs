namespace Duskport.Platform.Vehicles;

/// <summary>
/// Drives a vehicle that the player is not driving (traffic along the nodes). An AI vehicle asks its
/// driver for the step's input; with no driver it stands parked on its hand brake.
/// </summary>
public interface IVehicleDriver
{
    /// <summary>Fills this step's input for <paramref name="vehicle"/>.</summary>
    void Drive(AIVehicle vehicle, ref VehicleInput input);
}
