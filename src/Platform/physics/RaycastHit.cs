using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>What a ray struck first.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly SceneObject Owner => Collider.Owner;

    public readonly Transform Transform => Collider.Transform;

    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}
