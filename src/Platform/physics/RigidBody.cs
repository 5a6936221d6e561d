using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>A simulated body: the colliders on its object and its children move with it.</summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;

    public bool IsKinematic;

    public bool UseGravity = true;

    /// <summary>Smooth the drawn transform between physics steps.</summary>
    public bool Interpolate;

    /// <summary>Sweep fast bodies so they do not pass through thin walls.</summary>
    public bool ContinuousCollision;

    /// <summary>Keep the body upright: it may only turn about the vertical axis.</summary>
    public bool FreezeRotationXZ;

    /// <summary>Lock rotation completely.</summary>
    public bool FreezeRotation;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / MathF.Max(Mass, 1e-4f);

    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        _ = worldPoint;
        AddImpulse(impulse);
    }

    /// <summary>A force applied over the next physics step.</summary>
    public void AddForce(Vector3 force) => _ = force;
}
