using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskport.Platform.Physics;

/// <summary>A Jitter shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Fixed when the shape is built; a trigger shape never takes part in contacts.</summary>
    bool IsTriggerShape { get; }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size, bool trigger) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;

    public bool IsTriggerShape { get; } = trigger;
}

internal sealed class ColliderSphereShape(Collider collider, float radius, bool trigger) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;

    public bool IsTriggerShape { get; } = trigger;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length, bool trigger) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    public bool IsTriggerShape { get; } = trigger;
}

/// <summary>A collider shape placed away from its body's origin (an offset centre or a child object).</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation, bool trigger)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;

    public bool IsTriggerShape { get; } = trigger;
}
