using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>
/// A small indexed mesh in engine coordinates (unit sized, centred on its origin) that the
/// geometry batch stamps out with a position, rotation, scale and colour.
/// </summary>
internal sealed class UnitMesh
{
    private static int _made;

    public UnitMesh(Vector3[] positions, Vector3[] normals, ushort[] indices, float boundingRadius)
    {
        Slot = Interlocked.Increment(ref _made) - 1;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        BoundingRadius = boundingRadius;
    }

    /// <summary>A small number of its own, for tables kept per mesh (its instances, its GPU copy).</summary>
    public int Slot { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    /// <summary>Radius of a sphere around the origin holding every vertex at scale 1.</summary>
    public float BoundingRadius { get; }

    public int VertexCount => Positions.Length;

    public int IndexCount => Indices.Length;
}
