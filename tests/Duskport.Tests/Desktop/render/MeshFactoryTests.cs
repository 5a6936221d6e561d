/*
 * Checks the shapes the mesh factory builds and how a geometry batch stores them. Meshes are
 * defined with z pointing the other way from the renderer, so the first test applies the same
 * mirror the batch does before judging which way triangles face. The second checks that mirror in
 * the batch itself, and its split into chunks.
 */
using System.Numerics;
using Duskport.Desktop.Render;

namespace Duskport.Tests.Desktop.Render;

public sealed class MeshFactoryTests
{
    public static TheoryData<string> MeshNames => ["Box", "Sphere", "Cylinder", "Torso", "Cabin", "Disc"];

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void UnitMesh_FacesOutwardAfterTheMirror_ForEveryTriangle(string name)
    {
        // A name without its own arm falls through to Disc, so a shape added to MeshNames needs an
        // arm here as well.
        UnitMesh mesh = name switch
        {
            "Box" => MeshFactory.Box(),
            "Sphere" => MeshFactory.Sphere(12, 8),
            "Cylinder" => MeshFactory.Cylinder(12),
            "Torso" => MeshFactory.TaperedBox(1.2f, 1.1f),
            "Cabin" => MeshFactory.TaperedBox(0.9f, 0.6f, -0.05f),
            _ => MeshFactory.Disc(12),
        };

        for (int t = 0; t < mesh.IndexCount; t += 3)
        {
            Vector3 a = Mirror(mesh.Positions[mesh.Indices[t]]);
            Vector3 b = Mirror(mesh.Positions[mesh.Indices[t + 1]]);
            Vector3 c = Mirror(mesh.Positions[mesh.Indices[t + 2]]);
            // The sum of the three corner normals points outward; its length doesn't matter, as
            // only the sign of the dot product is used.
            Vector3 n = Mirror(mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]]);
            Vector3 cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f)
            {
                continue; // a pole's sliver has no facing
            }

            // raylib culls clockwise triangles: each must run counter-clockwise seen from outside.
            Assert.True(Vector3.Dot(cross, n) > 0f, $"{name} triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Batch_MirrorsZAndSplitsIntoChunks_WhenFull()
    {
        var batch = new GeometryBatch();
        UnitMesh box = MeshFactory.Box();
        batch.AddMesh(box, new Vector3(1f, 2f, 3f), Quaternion.Identity, Vector3.One, Rgba.White);
        // The box centre at z 3 is mirrored to -3, and half a unit of box lies beyond it, giving
        // -3.5.
        Assert.Equal(-3f - 0.5f, MinZ(batch.Chunks[0]), 3);

        // Whole boxes per chunk, rounded down. With the one already added, the loop makes fits +
        // 1, one more than the first chunk can hold.
        int fits = GeometryChunk.MaxVertices / box.VertexCount;
        for (int i = 0; i < fits; i++)
        {
            batch.AddMesh(box, Vector3.Zero, Quaternion.Identity, Vector3.One, Rgba.White);
        }

        Assert.Equal(2, batch.ChunkCount);
        Assert.Equal((fits + 1) * 12, batch.TriangleCount);
        batch.Clear();
        Assert.Equal(0, batch.ChunkCount);
    }

    private static float MinZ(GeometryChunk chunk)
    {
        float min = float.MaxValue;
        for (int i = 0; i < chunk.VertexCount; i++)
        {
            // Only the first VertexCount entries are read; z is the third float of each.
            min = MathF.Min(min, chunk.Positions[(i * 3) + 2]);
        }

        return min;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
