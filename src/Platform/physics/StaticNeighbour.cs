using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskport.Platform.Physics;

/// <summary>A static shape (solid or trigger) near a trigger on a body, with whether the two touched when last tested and their pair.</summary>
internal struct StaticNeighbour
{
    public Collider Collider;
    public RigidBodyShape Shape;
    public JQuaternion Orientation;
    public JVector Position;
    public JBoundingBox Box;

    /// <summary>A static trigger, with its shape as the static triggers' list holds it (for the exact test from its side).</summary>
    public bool IsTrigger;
    public ShapeBox Trigger;

    /// <summary>Touching holds the last test's answer.</summary>
    public bool Known;
    public bool Touching;

    /// <summary>For a sphere trigger: the travel below which the shape stays well inside it, so touching without a test.</summary>
    public double InsideUntil;

    /// <summary>The pair the two made when last touching; still theirs while its sides are these two (an ended pair's are cleared).</summary>
    public PhysicsWorld.TriggerPair? Pair;
}
