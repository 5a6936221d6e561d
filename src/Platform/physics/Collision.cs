using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>A collision that began: the other collider, its object and body, how hard, and where.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public SceneObject Owner => Collider.Owner;

    public RigidBody? RigidBody { get; internal set; }

    public Vector3 RelativeVelocity { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }
}
