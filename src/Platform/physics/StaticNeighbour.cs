using System.Numerics;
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

    /// <summary>A static trigger, with its sphere when it is one (for the exact test from its side).</summary>
    public bool IsTrigger;
    public bool IsSphere;
    public Vector3 Centre;
    public float Radius;

    /// <summary>Touching holds the last test's answer.</summary>
    public bool Known;
    public bool Touching;

    /// <summary>For a sphere trigger: the travel below which the shape stays well inside it, so touching without a test.</summary>
    public double InsideUntil;

    /// <summary>The pair the two made when last touching; still theirs while its sides are these two (an ended pair's are cleared).</summary>
    public PhysicsWorld.TriggerPair? Pair;

    /// <summary>A static trigger as the trigger pass holds it, as a neighbour.</summary>
    public static StaticNeighbour OfTrigger(in ShapeBox t) => new()
    {
        Collider = t.Collider,
        Shape = t.Shape,
        Orientation = t.Orientation,
        Position = t.Position,
        Box = t.Box,
        IsTrigger = true,
        IsSphere = t.IsSphere,
        Centre = t.Centre,
        Radius = t.Radius,
    };

    /// <summary>The neighbour as the trigger pass holds a shape, for a test from its side.</summary>
    public readonly ShapeBox AsShapeBox() => new()
    {
        Collider = Collider,
        Shape = Shape,
        Orientation = Orientation,
        Position = Position,
        Box = Box,
        IsSphere = IsSphere,
        Centre = Centre,
        Radius = Radius,
    };
}
