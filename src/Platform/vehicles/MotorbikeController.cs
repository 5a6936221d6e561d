using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// A motorbike on two raycast wheels in line. Nothing holds two wheels up, so every physics step
/// the bike steers its roll toward the lean its speed and steering call for: it leans into turns,
/// stands up when it goes straight and never falls over while it has wheels on the road.
/// </summary>
public sealed class MotorbikeController : WheeledVehicle
{
    /// <summary>Deepest lean into a turn, degrees.</summary>
    public float MaxLean = 35f;

    /// <summary>Speed (km/h) from which the bike leans fully with the steering.</summary>
    public float FullLeanSpeed = 40f;

    /// <summary>How fast the roll closes on its goal, per second.</summary>
    public float LeanResponse = 8f;

    /// <summary>Roll now, degrees; positive leans to the right.</summary>
    public float Lean { get; private set; }

    protected override bool WheelsHangStraightDown => true;

    protected override void AfterWheels(RigidBody body, in VehicleInput input, float dt)
    {
        Quaternion rotation = body.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 flatRight = Vectors.NormalizedOrZero(Vector3.Cross(Vector3.UnitY, forward));
        if (flatRight == Vector3.Zero)
        {
            return;
        }

        // Roll about the heading: how far the bike's up leans over toward its right.
        Lean = MathF.Asin(Mathx.Clamp(Vector3.Dot(up, flatRight), -1f, 1f)) * Mathx.Rad2Deg;
        float goal = Steer * MaxLean * Mathx.Clamp01(MathF.Abs(CurrentSpeed) / MathF.Max(1f, FullLeanSpeed));
        Vector3 spin = body.AngularVelocity;
        float rollRate = Vector3.Dot(spin, forward);

        // Rolling right is a negative turn about the forward axis.
        float wanted = -(goal - Lean) * Mathx.Deg2Rad * LeanResponse;
        body.AngularVelocity = spin + (forward * (wanted - rollRate));
    }
}
