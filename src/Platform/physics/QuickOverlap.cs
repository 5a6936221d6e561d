using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskport.Platform.Physics;

/// <summary>
/// Settles most trigger overlaps without the general narrow phase: a sphere against a box, a sphere or
/// an upright capsule by plain distance. A pair within a millimetre of touching, or of any other kind
/// of shape, is left undecided for Jitter's narrow phase, so the answer is always the one it would give.
/// </summary>
internal static class QuickOverlap
{
    private const float Band = 1e-3f;

    public const int Apart = 0;
    public const int Touching = 1;
    public const int Undecided = -1;

    /// <summary>The world centre and radius of a sphere shape (also moved off its body's origin).</summary>
    public static bool TrySphere(RigidBodyShape shape, in JQuaternion q, in JVector p, out Vector3 centre, out float radius)
    {
        if (Unwrap(shape, q, p, out RigidBodyShape inner, out Vector3 at) && inner is SphereShape sphere)
        {
            centre = at;
            radius = sphere.Radius;
            return true;
        }

        centre = default;
        radius = 0f;
        return false;
    }

    /// <summary>A sphere against a shape at a pose: <see cref="Apart"/>, <see cref="Touching"/> or <see cref="Undecided"/>.</summary>
    public static int Test(Vector3 centre, float radius, RigidBodyShape other, in JQuaternion q, in JVector p)
        => Measure(centre, radius, other, in q, in p, out float distanceSquared, out float reach)
            ? Classify(distanceSquared, reach)
            : Undecided;

    /// <summary>
    /// As <see cref="Test(Vector3, float, RigidBodyShape, in JQuaternion, in JVector)"/>, with the
    /// distance between the sphere's surface and the shape once decided: how far apart they are
    /// (positive) or how deep the shape reaches into the sphere (negative); NaN when undecided.
    /// </summary>
    public static int Test(Vector3 centre, float radius, RigidBodyShape other, in JQuaternion q, in JVector p, out float clearance)
    {
        clearance = float.NaN;
        if (!Measure(centre, radius, other, in q, in p, out float distanceSquared, out float reach))
        {
            return Undecided;
        }

        int answer = Classify(distanceSquared, reach);
        if (answer != Undecided)
        {
            clearance = MathF.Sqrt(distanceSquared) - reach;
        }

        return answer;
    }

    /// <summary>
    /// The squared distance from the sphere's centre to the shape's core (its centre, segment or box)
    /// and the distance at which they touch; false for a shape it has no plain distance to.
    /// </summary>
    private static bool Measure(Vector3 centre, float radius, RigidBodyShape other, in JQuaternion q, in JVector p, out float distanceSquared, out float reach)
    {
        distanceSquared = 0f;
        reach = 0f;
        if (!Unwrap(other, q, p, out RigidBodyShape inner, out Vector3 at))
        {
            return false;
        }

        switch (inner)
        {
            case SphereShape s:
                reach = radius + s.Radius;
                distanceSquared = Vector3.DistanceSquared(centre, at);
                return true;
            case BoxShape b:
                {
                    Vector3 local = Vector3.Transform(centre - at, Quaternion.Conjugate(q));
                    Vector3 half = (Vector3)b.Size * 0.5f;
                    Vector3 nearest = Vector3.Clamp(local, -half, half);
                    reach = radius;
                    distanceSquared = Vector3.DistanceSquared(local, nearest);
                    return true;
                }

            case CapsuleShape c:
                {
                    Vector3 local = Vector3.Transform(centre - at, Quaternion.Conjugate(q));
                    float halfLength = c.Length * 0.5f;
                    var nearest = new Vector3(0f, Math.Clamp(local.Y, -halfLength, halfLength), 0f);
                    reach = radius + c.Radius;
                    distanceSquared = Vector3.DistanceSquared(local, nearest);
                    return true;
                }

            default:
                return false;
        }
    }

    /// <summary>Apart or touching by more than the band, else undecided.</summary>
    private static int Classify(float distanceSquared, float reach)
    {
        float outer = reach + Band;
        if (distanceSquared > outer * outer)
        {
            return Apart;
        }

        float inner2 = reach - Band;
        return inner2 > 0f && distanceSquared < inner2 * inner2 ? Touching : Undecided;
    }

    /// <summary>The primitive and its world centre, for shapes moved without a turn; false for anything else.</summary>
    private static bool Unwrap(RigidBodyShape shape, in JQuaternion q, in JVector p, out RigidBodyShape inner, out Vector3 at)
    {
        Quaternion rotation = q;
        if (shape is TransformedShape moved)
        {
            if (!IsIdentity(moved.Transformation))
            {
                inner = shape;
                at = default;
                return false;
            }

            inner = moved.OriginalShape;
            at = (Vector3)p + Vector3.Transform(moved.Translation, rotation);
            return true;
        }

        inner = shape;
        at = p;
        return true;
    }

    private static bool IsIdentity(in JMatrix m)
        => m.M11 == 1f && m.M22 == 1f && m.M33 == 1f
        && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
}
