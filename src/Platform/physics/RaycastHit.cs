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

    public readonly SceneObject Owner => Collider.Owner;

    public readonly Transform Transform => Collider.Transform;

    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}
