/*
 * Holds the instanced drawing path to the merged one: the same mesh, placement and colour must
 * give the same vertices. It also checks how instances are grouped by mesh and that Clear leaves
 * nothing behind.
 */
using System.Numerics;
using Duskport.Desktop.Render;

namespace Duskport.Tests.Desktop.Render;

public sealed class InstanceBatchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instance_PlacesTheMeshWhereTheMergedBatchDoes_AndCarriesItsColour(bool lit)
    {
        UnitMesh mesh = Meshes.Shared.Box;
        var at = new Vector3(3f, 1.5f, -7f);
        // Turning on three axes together with an uneven scale exposes a wrong order of scale and
        // rotation, which a plain box would hide.
        Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f));
        var scale = new Vector3(2f, 0.5f, 1.25f);
        var colour = new Rgba(200, 100, 50, 128);
        var merged = new GeometryBatch();
        var instances = new InstanceBatch();
        merged.AddMesh(mesh, at, turn, scale, colour, lit);
        instances.AddMesh(mesh, at, turn, scale, colour, lit);

        Assert.Equal(1, instances.MeshCount);
        Assert.Equal(merged.TriangleCount, instances.TriangleCount);
        Matrix4x4 m = instances.InstancesAt(0)[0];
        // Positions are packed as x, y, z, so vertex i starts at i * 3.
        float[] p = merged.Chunks[0].Positions;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The GPU reads the matrix with column vectors: row r of the matrix gives coordinate r.
            Vector3 v = mesh.Positions[i];
            float x = (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z) + m.M14;
            float y = (m.M21 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z) + m.M24;
            float z = (m.M31 * v.X) + (m.M32 * v.Y) + (m.M33 * v.Z) + m.M34;
            Assert.Equal(p[i * 3], x, 4);
            Assert.Equal(p[(i * 3) + 1], y, 4);
            Assert.Equal(p[(i * 3) + 2], z, 4);
        }

        // The fourth row isn't needed for placing vertices, so it carries the colour as fractions:
        // 200 becomes about 0.784.
        Assert.Equal(200 / 255f, m.M41, 4);
        Assert.Equal(100 / 255f, m.M42, 4);
        Assert.Equal(50 / 255f, m.M43, 4);
        // Alpha shares its slot with the lighting flag: 128 gives about 0.502 when lit and 2.502
        // when unlit.
        Assert.Equal((128 / 255f) + (lit ? 0f : 2f), m.M44, 4);
    }

    [Fact]
    public void Batch_CountsAgainFromNothing_WhenCleared()
    {
        var instances = new InstanceBatch();
        for (int i = 0; i < 100; i++)
        {
            instances.AddMesh(Meshes.Shared.Disc, new Vector3(i, 0f, 0f), Matrix4x4.Identity, Vector3.One, Rgba.White);
        }

        instances.AddMesh(Meshes.Shared.Box, Vector3.Zero, Matrix4x4.Identity, Vector3.One, Rgba.White);
        Assert.Equal(2, instances.MeshCount);
        // Groups keep the order in which their mesh first came, so the 100 discs are group 0 and
        // the box is group 1.
        Assert.Equal(100, instances.CountAt(0));
        Assert.Equal(99f, instances.InstancesAt(0)[99].M14);

        instances.Clear();
        instances.AddMesh(Meshes.Shared.Box, Vector3.Zero, Matrix4x4.Identity, Vector3.One, Rgba.White);
        Assert.Equal(1, instances.MeshCount);
        // The box now takes group 0, where the discs were, and must not inherit their count.
        Assert.Equal(1, instances.CountAt(0));
        Assert.Equal(12, instances.TriangleCount);
    }
}
