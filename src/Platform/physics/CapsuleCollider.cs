using System.Numerics;
using Duskport.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Duskport.Platform.Physics;

/// <summary>A capsule along the local Y axis; <see cref="Height"/> is the full height with both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [Copy]
    private float _radius = 0.5f;
    [Copy]
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    /// <summary>The radius under the object's scale (the wider horizontal axis counts).</summary>
    internal float ScaledRadius(Vector3 absScale) => _radius * MathF.Max(absScale.X, absScale.Z);

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, bool trigger)
    {
        float radius = MathF.Max(ScaledRadius(absScale), PhysicsWorld.MinimumSize);
        float height = _height * absScale.Y;

        // Jitter's length is the straight part between the caps; a capsule shorter than its caps is a ball.
        float length = MathF.Max(height - (2f * radius), 0f);
        return new ColliderCapsuleShape(this, radius, length, trigger);
    }

    internal override Vector3 ScaledHalfExtents(Vector3 absScale)
    {
        float radius = ScaledRadius(absScale);
        return new Vector3(radius, MathF.Max(_height * absScale.Y * 0.5f, radius), radius);
    }
}
