using System.Numerics;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Tests.Game.Scenes.City;

/// <summary>
/// Reads a built district's colliders and shapes as world-space boxes and answers the questions the
/// tests ask: what floor lies under a point, what stands in the way of a walker, a car or a parachute.
/// Rotated boxes are taken by their enclosing axis-aligned box, which only ever errs on the safe side.
/// </summary>
internal sealed class CityProbe
{
    public const float StepHeight = 0.4f;
    public const float HeadRoom = 1.8f;

    public CityProbe(District district)
    {
        District = district;
        var colliders = new List<Collider>();
        district.Root.Owner.GetComponentsInChildren(colliders);
        foreach (Collider c in colliders)
        {
            if (c is BoxCollider box && !c.IsTrigger)
            {
                Solids.Add(new Piece(c.Owner, Bounds(c.Transform, box.Center, box.Size)));
            }
        }

        var shapes = new List<ShapeRenderer>();
        district.Root.Owner.GetComponentsInChildren(shapes);
        foreach (ShapeRenderer s in shapes)
        {
            Piece p = new(s.Owner, Bounds(s.Transform, s.Offset, s.Size));
            Shapes.Add(p);
            if (s.Owner.GetComponent<Collider>() is null)
            {
                Details.Add(p);
            }
        }
    }

    public District District { get; }

    /// <summary>Every non-trigger collider.</summary>
    public List<Piece> Solids { get; } = [];

    /// <summary>Every shape.</summary>
    public List<Piece> Shapes { get; } = [];

    /// <summary>Shapes with no collider on their object.</summary>
    public List<Piece> Details { get; } = [];

    public readonly record struct Box3(Vector3 Min, Vector3 Max)
    {
        public bool ContainsXZ(float x, float z, float grow = 0f)
            => x >= Min.X - grow && x <= Max.X + grow && z >= Min.Z - grow && z <= Max.Z + grow;

        public bool Inside(Box3 outer, float slack)
            => Min.X >= outer.Min.X - slack && Min.Y >= outer.Min.Y - slack && Min.Z >= outer.Min.Z - slack
            && Max.X <= outer.Max.X + slack && Max.Y <= outer.Max.Y + slack && Max.Z <= outer.Max.Z + slack;
    }

    public readonly record struct Piece(SceneObject Owner, Box3 Box)
    {
        public bool IsGround => Owner.CompareTag(GameTags.Ground);

        public override string ToString() => $"{Owner.Name} {Box.Min} {Box.Max}";
    }

    /// <summary>The highest solid top under (x, z) no higher than <paramref name="fromY"/>: what a ray cast down would hit.</summary>
    public Piece? FloorUnder(Vector3 p, float fromY)
    {
        Piece? best = null;
        foreach (Piece s in Solids)
        {
            if (s.Box.ContainsXZ(p.X, p.Z) && s.Box.Max.Y <= fromY + 1e-3f && s.Box.Min.Y < fromY
                && (best is null || s.Box.Max.Y > best.Value.Box.Max.Y))
            {
                best = s;
            }
        }

        return best;
    }

    /// <summary>The first solid that stands between floor + step and head height and comes within <paramref name="clearance"/> of the segment.</summary>
    public Piece? Obstacle(Vector3 a, Vector3 b, float floor, float clearance, bool groundCounts = false, float low = StepHeight)
    {
        foreach (Piece s in Solids)
        {
            if ((s.IsGround && !groundCounts) || s.Box.Max.Y <= floor + low || s.Box.Min.Y >= floor + HeadRoom)
            {
                continue;
            }

            if (SegmentHitsRect(a, b, s.Box, clearance))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Anything at all (solid or shape, walkable surfaces aside) over the disc, from just above its floor up to the sky.</summary>
    public Piece? OverDisc(Vector3 centre, float radius)
    {
        foreach (Piece s in Shapes)
        {
            if (s.IsGround || s.Box.Max.Y <= centre.Y + 0.1f)
            {
                continue;
            }

            float dx = MathF.Max(MathF.Max(s.Box.Min.X - centre.X, 0f), centre.X - s.Box.Max.X);
            float dz = MathF.Max(MathF.Max(s.Box.Min.Z - centre.Z, 0f), centre.Z - s.Box.Max.Z);
            if ((dx * dx) + (dz * dz) < radius * radius)
            {
                return s;
            }
        }

        return null;
    }

    public static bool SegmentHitsRect(Vector3 a, Vector3 b, Box3 box, float grow)
    {
        // Slab test of the segment against the grown rectangle on the ground plane.
        float x0 = box.Min.X - grow;
        float x1 = box.Max.X + grow;
        float z0 = box.Min.Z - grow;
        float z1 = box.Max.Z + grow;
        float t0 = 0f;
        float t1 = 1f;
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return Clip(-dx, a.X - x0, ref t0, ref t1) && Clip(dx, x1 - a.X, ref t0, ref t1)
            && Clip(-dz, a.Z - z0, ref t0, ref t1) && Clip(dz, z1 - a.Z, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f)
        {
            return q >= 0f;
        }

        float r = q / p;
        if (p < 0f)
        {
            if (r > t1)
            {
                return false;
            }

            t0 = MathF.Max(t0, r);
        }
        else
        {
            if (r < t0)
            {
                return false;
            }

            t1 = MathF.Min(t1, r);
        }

        return true;
    }

    private static Box3 Bounds(Transform t, Vector3 centre, Vector3 size)
    {
        Vector3 c = t.TransformPoint(centre);
        Vector3 half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var e = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new Box3(c - e, c + e);
    }
}
