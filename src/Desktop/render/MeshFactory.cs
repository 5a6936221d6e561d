/*
 * Generates the vertices, normals and triangle indices of simple shapes about one unit across,
 * placed around the origin so that a transform can scale them to size. Each public method works in
 * a MeshBuilder of its own, adds vertices with their normals, joins the returned indices into
 * triangles or quads and hands back the result of Build; nothing is kept between calls. Sphere and
 * Hemisphere differ in the polar range they pass to Ellipsoid, and Cylinder and Disc share Cap.
 * Positions are repeated where two faces meet at a hard edge, because a vertex carries a single
 * normal.
 */
using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>Builds the unit meshes every shape, figure and vehicle is made of.</summary>
internal static class MeshFactory
{
    /// <summary>A cube of side 1 centred on the origin, flat shaded.</summary>
    public static UnitMesh Box()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Four vertices per face, 24 in all: a shared corner could not carry three different
        // normals.
        foreach (Vector3 n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero. For n = +X, u is Y
            // and v is X x Y = Z; u x v gives n again, so the corners run the same way round on
            // all six faces seen from outside.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int i0 = b.AddVertex(c + (-u - v) * 0.5f, n);
            int i1 = b.AddVertex(c + (u - v) * 0.5f, n);
            int i2 = b.AddVertex(c + (u + v) * 0.5f, n);
            int i3 = b.AddVertex(c + (-u + v) * 0.5f, n);
            b.AddQuad(i0, i1, i2, i3);
        }

        return b.Build();
    }

    /// <summary>
    /// A box of side 1 whose top face is shrunk by <paramref name="topScale"/> in x and z: a
    /// tapered torso, a car cabin or a roof.
    /// </summary>
    public static UnitMesh TaperedBox(float topScaleX, float topScaleZ, float topShiftZ = 0f)
    {
        var b = new MeshBuilder();
        // The arguments are -1 or 1 and pick a corner; scale and shift touch the top four alone.
        // With topScaleZ 0.62 and topShiftZ -0.05 the top runs from z = -0.36 to 0.26.
        Vector3 Corner(int x, int y, int z)
        {
            float sx = y > 0 ? topScaleX : 1f;
            float sz = y > 0 ? topScaleZ : 1f;
            float shift = y > 0 ? topShiftZ : 0f;
            return new Vector3(x * 0.5f * sx, y * 0.5f, (z * 0.5f * sz) + shift);
        }

        void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            // The first three corners must not lie in a line: a top scale of 0 gives the top face
            // a zero cross product, and Normalize then yields NaN.
            Vector3 n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            Vector3 centre = (p0 + p1 + p2 + p3) * 0.25f;
            // The origin lies inside the box, so an outward normal agrees with the direction of
            // the face's centre. The calls below may therefore list corners in either direction
            // and still get an outward normal.
            if (Vector3.Dot(n, centre) < 0f)
            {
                n = -n;
            }

            b.AddQuad(b.AddVertex(p0, n), b.AddVertex(p1, n), b.AddVertex(p2, n), b.AddVertex(p3, n));
        }

        Face(Corner(-1, -1, -1), Corner(1, -1, -1), Corner(1, -1, 1), Corner(-1, -1, 1));
        Face(Corner(-1, 1, -1), Corner(1, 1, -1), Corner(1, 1, 1), Corner(-1, 1, 1));
        Face(Corner(-1, -1, -1), Corner(1, -1, -1), Corner(1, 1, -1), Corner(-1, 1, -1));
        Face(Corner(-1, -1, 1), Corner(1, -1, 1), Corner(1, 1, 1), Corner(-1, 1, 1));
        Face(Corner(-1, -1, -1), Corner(-1, -1, 1), Corner(-1, 1, 1), Corner(-1, 1, -1));
        Face(Corner(1, -1, -1), Corner(1, -1, 1), Corner(1, 1, 1), Corner(1, 1, -1));
        return b.Build();
    }

    /// <summary>A sphere of diameter 1, smooth shaded.</summary>
    public static UnitMesh Sphere(int segments, int rings) => Ellipsoid(segments, rings, 0f, MathF.PI);

    /// <summary>The upper half of a sphere of diameter 1 (its flat side at y = 0, open).</summary>
    public static UnitMesh Hemisphere(int segments, int rings) => Ellipsoid(segments, rings, 0f, MathF.PI * 0.5f);

    /// <summary>
    /// Lays a grid of rings + 1 rows by segments + 1 columns over the polar range, 0 being the top
    /// pole, then joins neighbouring rows. A 16 by 10 sphere has 11 x 17 = 187 vertices. Both
    /// counts are divisors and must be at least 1.
    /// </summary>
    private static UnitMesh Ellipsoid(int segments, int rings, float fromPolar, float toPolar)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = fromPolar + ((toPolar - fromPolar) * r / rings);
            // The last column repeats the first one's positions after a full turn, so the index
            // arithmetic below needs no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float az = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                b.AddVertex(n * 0.5f, n);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (r * row) + s;
                int c = a + row;
                // In a first row that starts at the pole, a and a + 1 are the same point; this
                // triangle would have no area and is left out.
                if (r > 0 || fromPolar > 0f)
                {
                    b.AddTriangle(a, a + 1, c + 1);
                }

                b.AddTriangle(a, c + 1, c);
            }
        }

        return b.Build();
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, centred, with caps.</summary>
    public static UnitMesh Cylinder(int segments, bool caps = true)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= segments; s++)
        {
            float az = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(az), 0f, MathF.Sin(az));
            // Bottom vertices get even indices and top ones odd, which the wall quads rely on:
            // segment 3 joins 6, 8, 9 and 7.
            b.AddVertex((n * 0.5f) - new Vector3(0f, 0.5f, 0f), n);
            b.AddVertex((n * 0.5f) + new Vector3(0f, 0.5f, 0f), n);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }

        if (caps)
        {
            // The caps add rim vertices of their own, since the wall's normals point sideways.
            Cap(b, segments, 0.5f);
            Cap(b, segments, -0.5f);
        }

        return b.Build();
    }

    private static void Cap(MeshBuilder b, int segments, float y)
    {
        var n = new Vector3(0f, MathF.Sign(y), 0f);
        int centre = b.AddVertex(new Vector3(0f, y, 0f), n);
        // Read after the centre is added, so this is the index of the first rim vertex.
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float az = MathF.Tau * s / segments;
            b.AddVertex(new Vector3(MathF.Cos(az) * 0.5f, y, MathF.Sin(az) * 0.5f), n);
        }

        for (int s = 0; s < segments; s++)
        {
            // The modulo closes the fan: with 16 segments the last triangle joins rim vertices 15
            // and 0.
            b.AddTriangle(centre, first + s, first + ((s + 1) % segments));
        }
    }

    /// <summary>A flat disc of diameter 1 in the xz plane facing up.</summary>
    public static UnitMesh Disc(int segments)
    {
        var b = new MeshBuilder();
        Cap(b, segments, 0f);
        return b.Build();
    }

    /// <summary>A square of side 1 in the xz plane facing up.</summary>
    public static UnitMesh Quad()
    {
        var b = new MeshBuilder();
        Vector3 n = Vector3.UnitY;
        b.AddQuad(
            b.AddVertex(new Vector3(-0.5f, 0f, -0.5f), n),
            b.AddVertex(new Vector3(0.5f, 0f, -0.5f), n),
            b.AddVertex(new Vector3(0.5f, 0f, 0.5f), n),
            b.AddVertex(new Vector3(-0.5f, 0f, 0.5f), n));
        return b.Build();
    }
}
