using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// A motorbike's drive: today only its speed, which other components read. Engine, wheels and lean
/// are not built yet.
/// </summary>
public sealed class MotorbikeController : Behaviour
{
    /// <summary>Current forward speed, km/h.</summary>
    public float CurrentSpeed { get; set; }
}
