using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskport.Platform.Physics;

/// <summary>One shape of the trigger pass as it stands this step: its pose, its box and, for a sphere, its centre.</summary>
internal struct ShapeBox
{
    public Collider Collider;
    public RigidBodyShape Shape;
    public JQuaternion Orientation;
    public JVector Position;
    public JBoundingBox Box;
    public Vector3 Centre;
    public float Radius;
    public bool IsSphere;

    /// <summary>Moved, turned, rebuilt or changed layer since the last trigger pass (or new to it).</summary>
    public bool Moved;
}
