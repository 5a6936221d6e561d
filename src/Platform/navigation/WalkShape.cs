using System.Numerics;

namespace Duskport.Platform.Navigation;

/// <summary>
/// A world-space solid (oriented box, sphere or capsule) as the walk grid sees it: what it answers is
/// where a vertical line through a point meets it.
/// </summary>
public readonly struct WalkShape
{
    private WalkShape(WalkShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents,
        Vector3 pointA, Vector3 pointB, float radius)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        PointA = pointA;
        PointB = pointB;
        Radius = radius;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    public WalkShapeKind Kind { get; }

    /// <summary>Centre of a box or sphere; the middle of a capsule's segment.</summary>
    public Vector3 Center { get; }

    /// <summary>Orientation of a box (identity for the other kinds).</summary>
    public Quaternion Rotation { get; }

    /// <summary>Half sizes of a box along its own axes.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Ends of a capsule's inner segment (both the centre for a sphere).</summary>
    public Vector3 PointA { get; }

    public Vector3 PointB { get; }

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius { get; }

    private Vector3 AxisX { get; }

    private Vector3 AxisY { get; }

    private Vector3 AxisZ { get; }

    public static WalkShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var q = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var h = Vector3.Abs(halfExtents);
        return new WalkShape(WalkShapeKind.Box, center, q, h, center, center, 0f);
    }

    public static WalkShape Sphere(Vector3 center, float radius) =>
        new(WalkShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, center, center, MathF.Abs(radius));

    public static WalkShape Capsule(Vector3 pointA, Vector3 pointB, float radius) =>
        new(WalkShapeKind.Capsule, (pointA + pointB) * 0.5f, Quaternion.Identity, Vector3.Zero, pointA, pointB,
            MathF.Abs(radius));

    /// <summary>
    /// The ground rectangle (x, z) the shape covers once grown sideways by <paramref name="margin"/>.
    /// </summary>
    public void GetFootprint(float margin, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        switch (Kind)
        {
            case WalkShapeKind.Box:
                {
                    var e = InflatedHalfExtents(margin);
                    float rx = MathF.Abs(AxisX.X) * e.X + MathF.Abs(AxisY.X) * e.Y + MathF.Abs(AxisZ.X) * e.Z;
                    float rz = MathF.Abs(AxisX.Z) * e.X + MathF.Abs(AxisY.Z) * e.Y + MathF.Abs(AxisZ.Z) * e.Z;
                    minX = Center.X - rx;
                    maxX = Center.X + rx;
                    minZ = Center.Z - rz;
                    maxZ = Center.Z + rz;
                    return;
                }
            default:
                {
                    float r = Radius + MathF.Max(0f, margin);
                    minX = MathF.Min(PointA.X, PointB.X) - r;
                    maxX = MathF.Max(PointA.X, PointB.X) + r;
                    minZ = MathF.Min(PointA.Z, PointB.Z) - r;
                    maxZ = MathF.Max(PointA.Z, PointB.Z) + r;
                    return;
                }
        }
    }

    /// <summary>
    /// Where the vertical line through (<paramref name="x"/>, <paramref name="z"/>) runs inside the shape
    /// grown sideways by <paramref name="margin"/>; false when it misses.
    /// </summary>
    public bool TryGetColumnSpan(float x, float z, float margin, out float bottom, out float top)
    {
        margin = MathF.Max(0f, margin);
        return Kind switch
        {
            WalkShapeKind.Box => BoxSpan(x, z, margin, out bottom, out top),
            WalkShapeKind.Sphere => SphereSpan(Center, Radius, x, z, margin, out bottom, out top),
            _ => CapsuleSpan(x, z, margin, out bottom, out top),
        };
    }

    // A box grows along each of its axes by how much that axis lies flat, so an upright box gets wider
    // but not taller: a ground slab with a clearance margin must keep its top where it is.
    private Vector3 InflatedHalfExtents(float margin)
    {
        if (margin <= 0f)
        {
            return HalfExtents;
        }
        return HalfExtents + margin * new Vector3(Flatness(AxisX), Flatness(AxisY), Flatness(AxisZ));
    }

    private static float Flatness(Vector3 axis) => MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z);

    private bool BoxSpan(float x, float z, float margin, out float bottom, out float top)
    {
        var e = InflatedHalfExtents(margin);
        var d = new Vector3(x - Center.X, -Center.Y, z - Center.Z);
        float lo = float.NegativeInfinity;
        float hi = float.PositiveInfinity;
        if (!Slab(Vector3.Dot(AxisX, d), AxisX.Y, e.X, ref lo, ref hi)
            || !Slab(Vector3.Dot(AxisY, d), AxisY.Y, e.Y, ref lo, ref hi)
            || !Slab(Vector3.Dot(AxisZ, d), AxisZ.Y, e.Z, ref lo, ref hi))
        {
            bottom = top = 0f;
            return false;
        }
        bottom = lo;
        top = hi;
        return true;
    }

    // Along the vertical line y, the local coordinate on one box axis is a + y * b; keep the y range
    // where it stays within [-e, e].
    private static bool Slab(float a, float b, float e, ref float lo, ref float hi)
    {
        if (MathF.Abs(b) < 1e-6f)
        {
            return MathF.Abs(a) <= e;
        }
        float t0 = (-e - a) / b;
        float t1 = (e - a) / b;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        lo = MathF.Max(lo, t0);
        hi = MathF.Min(hi, t1);
        return lo <= hi;
    }

    // Exact for a sphere grown sideways only: at height y its slice has radius sqrt(r² - (y - cy)²),
    // and the line is inside when that slice reaches within the margin of it.
    private static bool SphereSpan(Vector3 c, float r, float x, float z, float margin, out float bottom, out float top)
    {
        float dx = x - c.X;
        float dz = z - c.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float reach = MathF.Max(0f, d - margin);
        if (reach > r)
        {
            bottom = top = 0f;
            return false;
        }
        float h = MathF.Sqrt(MathF.Max(0f, r * r - reach * reach));
        bottom = c.Y - h;
        top = c.Y + h;
        return true;
    }

    // A capsule is convex, so the line meets it in one interval: the union of what it meets of the two
    // end spheres and of the cylinder between them. The margin grows the radius (slightly taller too,
    // which only errs on the blocked side).
    private bool CapsuleSpan(float x, float z, float margin, out float bottom, out float top)
    {
        float r = Radius + margin;
        float lo = float.PositiveInfinity;
        float hi = float.NegativeInfinity;
        if (SphereSpan(PointA, r, x, z, 0f, out float b, out float t))
        {
            lo = MathF.Min(lo, b);
            hi = MathF.Max(hi, t);
        }
        if (SphereSpan(PointB, r, x, z, 0f, out b, out t))
        {
            lo = MathF.Min(lo, b);
            hi = MathF.Max(hi, t);
        }
        var axis = PointB - PointA;
        float length = axis.Length();
        if (length > 1e-6f && CylinderSpan(axis / length, length, r, x, z, out b, out t))
        {
            lo = MathF.Min(lo, b);
            hi = MathF.Max(hi, t);
        }
        bottom = lo;
        top = hi;
        return lo <= hi;
    }

    private bool CylinderSpan(Vector3 u, float length, float r, float x, float z, out float bottom, out float top)
    {
        bottom = top = 0f;
        // Point on the line: w(y) = w0 + y * up, relative to end A.
        var w0 = new Vector3(x - PointA.X, -PointA.Y, z - PointA.Z);
        float wu = Vector3.Dot(w0, u);
        float qa = 1f - u.Y * u.Y;
        float qb = 2f * (w0.Y - wu * u.Y);
        float qc = w0.LengthSquared() - wu * wu - r * r;
        float lo;
        float hi;
        if (qa < 1e-6f)
        {
            if (qc > 0f)
            {
                return false;
            }
            lo = float.NegativeInfinity;
            hi = float.PositiveInfinity;
        }
        else
        {
            float disc = qb * qb - 4f * qa * qc;
            if (disc < 0f)
            {
                return false;
            }
            float s = MathF.Sqrt(disc);
            lo = (-qb - s) / (2f * qa);
            hi = (-qb + s) / (2f * qa);
        }
        // Keep the part whose projection on the axis falls between the two ends: t(y) = wu + y * u.y.
        if (MathF.Abs(u.Y) < 1e-6f)
        {
            if (wu < 0f || wu > length)
            {
                return false;
            }
        }
        else
        {
            float y0 = (0f - wu) / u.Y;
            float y1 = (length - wu) / u.Y;
            if (y0 > y1)
            {
                (y0, y1) = (y1, y0);
            }
            lo = MathF.Max(lo, y0);
            hi = MathF.Min(hi, y1);
        }
        if (lo > hi)
        {
            return false;
        }
        bottom = lo;
        top = hi;
        return true;
    }
}
