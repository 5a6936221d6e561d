using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskport.Platform.Physics;

/// <summary>A sphere shape; the radius may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, bool trigger)
        => new ColliderSphereShape(this, MathF.Max(_radius * MaxComponent(absScale), PhysicsWorld.MinimumSize), trigger);

    internal override Vector3 ScaledHalfExtents(Vector3 absScale) => new(_radius * MaxComponent(absScale));

    private static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
