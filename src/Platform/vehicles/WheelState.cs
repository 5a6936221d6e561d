using System.Numerics;

namespace Duskport.Platform.Vehicles;

/// <summary>How one wheel stands after the last physics step; the renderer and the sounds read it.</summary>
public struct WheelState
{
    public bool Grounded;

    /// <summary>How far the wheel centre sits above its rest position, metres (positive when compressed).</summary>
    public float Lift;

    /// <summary>0 (fully extended) to 1 (fully compressed).</summary>
    public float Compression;

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle;

    /// <summary>Turn of the wheel about its axle in radians, and its rate in radians per second.</summary>
    public float SpinAngle;

    public float SpinSpeed;

    /// <summary>Sideways sliding speed of the tyre over the ground, m/s.</summary>
    public float SlideSpeed;

    /// <summary>Load on the tyre, newtons.</summary>
    public float Load;

    public Vector3 ContactPoint;
}
