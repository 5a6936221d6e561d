using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Who drives a vehicle and what its dashboard shows. The vehicle's controller reads the input from
/// the player while <see cref="PlayerDriven"/> is set, else from <see cref="Driver"/> (traffic), else it
/// stands parked; after each step it writes back the gear, speed, engine revolutions and power-shift
/// level that the HUD reads. It also carries the camera view settings the vehicle camera takes on.
/// </summary>
public sealed class AIVehicle : Behaviour
{
    /// <summary>Fixed camera views placed on the vehicle (bonnet, interior), in cycling order.</summary>
    public Transform[] CameraViews = [];

    /// <summary>Chase view: distance behind the pivot, pivot height and the extra downward pitch, degrees.</summary>
    public float CameraDistance = 6f;

    public float CameraHeight = 1.6f;

    public float CameraAngle = 12f;

    /// <summary>Drives the vehicle when the player does not (set by the traffic code).</summary>
    public IVehicleDriver? Driver;

    /// <summary>The player sits in the vehicle and its controller reads the player's requests.</summary>
    public bool PlayerDriven { get; set; }

    /// <summary>Current gear: 0 is reverse, 1 and up are the forward gears.</summary>
    public int CurrentGear { get; set; } = 1;

    /// <summary>Speed in km/h, never negative (reversing counts too).</summary>
    public float Speed { get; set; }

    /// <summary>The gearbox changes gear by itself.</summary>
    public bool Automatic { get; set; } = true;

    /// <summary>A manual gearbox in neutral.</summary>
    public bool Neutral { get; set; }

    /// <summary>Engine revolutions per minute.</summary>
    public float EngineRpm { get; set; }

    /// <summary>Power-shift reserve, 0 to 100.</summary>
    public float PowerShift { get; set; } = 100f;
}
