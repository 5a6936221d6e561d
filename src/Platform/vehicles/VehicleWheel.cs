using System.Numerics;

namespace Duskport.Platform.Vehicles;

/// <summary>One wheel of a vehicle as the builder lays it out: where its centre rests, its size and what it does.</summary>
public struct VehicleWheel
{
    /// <summary>Centre of the wheel at rest on flat ground, in the vehicle's local space.</summary>
    public Vector3 Position;

    public float Radius;

    /// <summary>Turns with the steering.</summary>
    public bool Steered;

    /// <summary>Takes the engine's torque.</summary>
    public bool Driven;

    /// <summary>Locked by the hand brake.</summary>
    public bool HandBraked;

    public VehicleWheel(Vector3 position, float radius, bool steered, bool driven, bool handBraked)
    {
        Position = position;
        Radius = radius;
        Steered = steered;
        Driven = driven;
        HandBraked = handBraked;
    }
}
