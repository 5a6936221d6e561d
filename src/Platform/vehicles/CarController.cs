namespace Duskport.Platform.Vehicles;

/// <summary>
/// A car on four raycast wheels: front wheels steer, the driven pair and the hand-braked rear pair
/// are set by the builder. The drive itself is the shared wheeled-vehicle step.
/// </summary>
public sealed class CarController : WheeledVehicle
{
    /// <summary>True for cars built as jeeps (a passenger sits higher and further out).</summary>
    public bool IsJeep;
}
