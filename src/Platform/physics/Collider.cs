using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Static when no rigid body is on the object or a parent;
/// otherwise part of that body. A trigger reports overlaps and is not solid.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center;

    /// <summary>The rigid body this collider belongs to (on its object or a parent), if any.</summary>
    public RigidBody? AttachedRigidBody => GetComponentInParent<RigidBody>();

    /// <summary>The physics layer of the collider's object.</summary>
    public int Layer => Owner.Layer;
}
