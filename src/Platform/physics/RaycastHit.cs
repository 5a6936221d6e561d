using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>What a ray (or a swept sphere) struck first.</summary>
public struct RaycastHit
{
    public Collider Collider;

    /// <summary>Where the ray met the surface, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit point.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin along its direction.</summary>
    public float Distance;

    /// <summary>The hit collider's object (its layer decides what a shot does).</summary>
    public readonly SceneObject Owner => Collider.Owner;

    /// <summary>The object of the hit collider's rigid body, else the collider's own.</summary>
    public readonly SceneObject BodyOwner => Collider.AttachedRigidBody is { } rb ? rb.Owner : Collider.Owner;

    public readonly Transform Transform => Collider.Transform;

    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}
