using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// A car's drive: today only what other components read of it (its speed and whether it is built
/// as a jeep). Engine, wheels and gears are not built yet.
/// </summary>
public sealed class CarController : Behaviour
{
    /// <summary>True for cars built as jeeps (a passenger sits higher and further out).</summary>
    public bool IsJeep;

    /// <summary>Current forward speed, km/h.</summary>
    public float CurrentSpeed { get; set; }
}
