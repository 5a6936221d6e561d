/*
 * Turns a stored local size into a Jitter box scaled by the object; a changed size goes through
 * the base class, which marks the shape for rebuilding.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Duskport.Platform.Physics;

/// <summary>A box shape; <see cref="Size"/> is its full size in local units.</summary>
public sealed class BoxCollider : Collider
{
    [Copy]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, bool trigger)
        => new ColliderBoxShape(this, Vector3.Max(_size * absScale, new Vector3(PhysicsWorld.MinimumSize)), trigger);

    /// <summary>
    /// Must apply the same scaling and minimum as CreatePrimitive, since the sizes are compared
    /// exactly.
    /// </summary>
    internal override bool CanReuse(RigidBodyShape spare, Vector3 absScale, bool trigger)
        => spare is ColliderBoxShape b && b.IsTriggerShape == trigger && ReferenceEquals(b.Collider, this)
        && (Vector3)b.Size == Vector3.Max(_size * absScale, new Vector3(PhysicsWorld.MinimumSize));

    /// <summary>
    /// The minimum size is not applied here, so a zero axis stays flat.
    /// </summary>
    internal override Vector3 ScaledHalfExtents(Vector3 absScale) => _size * absScale * 0.5f;
}
