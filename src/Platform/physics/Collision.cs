using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>
/// A collision that began: the other collider, its object and body, how hard, and where. The engine
/// reuses one instance for every call, so read it inside the call and keep the values, not the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject Owner => Collider.Owner;

    /// <summary>
    /// The object of the other's rigid body, else the collider's own: where a vehicle's or a
    /// character's components sit when its colliders are on child objects.
    /// </summary>
    public SceneObject BodyOwner => RigidBody is { } rb && !rb.IsDestroyed ? rb.Owner : Collider.Owner;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody { get; internal set; }

    /// <summary>Velocity of the other body relative to this one as they met (its velocity minus ours).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>A point where the shapes touch, in world space.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 ContactNormal { get; internal set; }
}
