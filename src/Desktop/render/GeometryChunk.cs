namespace Duskport.Desktop.Render;

/// <summary>
/// One GPU-sized piece of a geometry batch: world-space vertices (already mirrored to raylib's
/// right-handed space), normals, colours and 16-bit indices.
/// </summary>
internal sealed class GeometryChunk
{
    public const int MaxVertices = 65535;
    public const int MaxIndices = MaxVertices * 3;

    public readonly float[] Positions = new float[MaxVertices * 3];
    public readonly float[] Normals = new float[MaxVertices * 3];
    public readonly byte[] Colors = new byte[MaxVertices * 4];
    public readonly ushort[] Indices = new ushort[MaxIndices];

    public int VertexCount;
    public int IndexCount;

    /// <summary>Bumped whenever the contents change, so the device uploads once per change.</summary>
    public int Version;

    public bool Fits(int vertices, int indices) =>
        VertexCount + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }
}
