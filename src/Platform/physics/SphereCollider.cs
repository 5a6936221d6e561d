/*
 * Turns a radius and the object's scale into the physics sphere; creation, the reuse check and the
 * half extents all size it through ScaledRadius.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Duskport.Platform.Physics;

/// <summary>A sphere shape; the radius may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    [Copy]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>The radius under the object's scale (the largest axis counts).</summary>
    internal float ScaledRadius(Vector3 absScale) => _radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));

    /// <summary>
    /// A radius of 0.5 under scale (1, 3, 2) gives 1.5; a result below MinimumSize is raised to it.
    /// </summary>
    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, bool trigger)
        => new ColliderSphereShape(this, MathF.Max(ScaledRadius(absScale), PhysicsWorld.MinimumSize), trigger);

    /// <summary>
    /// The size expression must stay the same as in CreatePrimitive, because the radii are compared
    /// exactly.
    /// </summary>
    internal override bool CanReuse(RigidBodyShape spare, Vector3 absScale, bool trigger)
        => spare is ColliderSphereShape s && s.IsTriggerShape == trigger && ReferenceEquals(s.Collider, this)
        && s.Radius == MathF.Max(ScaledRadius(absScale), PhysicsWorld.MinimumSize);

    /// <summary>
    /// Equal on all axes and, unlike the shape's radius, not raised to MinimumSize.
    /// </summary>
    internal override Vector3 ScaledHalfExtents(Vector3 absScale) => new(ScaledRadius(absScale));
}
