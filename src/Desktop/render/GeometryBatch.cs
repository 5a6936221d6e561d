using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>
/// The frame's triangles in world space, grown in chunks that are kept and reused so that a
/// steady frame allocates nothing. Positions and normals are given in engine coordinates and
/// stored mirrored (p' = (x, y, -z)).
/// </summary>
internal sealed class GeometryBatch : IMeshSink
{
    private readonly List<GeometryChunk> _chunks = [];
    private int _used;

    /// <summary>Chunks holding this frame's geometry (the first <see cref="ChunkCount"/>).</summary>
    public IReadOnlyList<GeometryChunk> Chunks => _chunks;

    public int ChunkCount => _used;

    public int TriangleCount { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < _used; i++)
        {
            _chunks[i].Clear();
        }

        _used = 0;
        TriangleCount = 0;
    }

    /// <summary>Adds a unit mesh scaled, rotated and moved into place, in one colour.</summary>
    public void AddMesh(UnitMesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Rgba color, bool lit = true)
    {
        Matrix4x4 rot = Matrix4x4.CreateFromQuaternion(rotation);
        AddMesh(mesh, position, rot, scale, color, lit);
    }

    /// <summary>Adds a unit mesh with a rotation already turned into a matrix.</summary>
    public void AddMesh(UnitMesh mesh, Vector3 position, in Matrix4x4 rotation, Vector3 scale, Rgba color, bool lit = true)
    {
        GeometryChunk chunk = Reserve(mesh.VertexCount, mesh.IndexCount);
        int baseVertex = chunk.VertexCount;
        float[] pos = chunk.Positions;
        float[] nrm = chunk.Normals;
        byte[] col = chunk.Colors;
        Vector3[] mp = mesh.Positions;
        Vector3[] mn = mesh.Normals;
        Vector3 inverseScale = new(SafeInverse(scale.X), SafeInverse(scale.Y), SafeInverse(scale.Z));
        int p3 = baseVertex * 3;
        int c4 = baseVertex * 4;
        for (int i = 0; i < mp.Length; i++)
        {
            Vector3 p = Vector3.Transform(mp[i] * scale, rotation) + position;
            pos[p3] = p.X;
            pos[p3 + 1] = p.Y;
            pos[p3 + 2] = -p.Z;
            if (lit)
            {
                Vector3 n = Vector3.TransformNormal(mn[i] * inverseScale, rotation);
                float len = n.Length();
                n = len > 1e-6f ? n / len : Vector3.UnitY;
                nrm[p3] = n.X;
                nrm[p3 + 1] = n.Y;
                nrm[p3 + 2] = -n.Z;
            }
            else
            {
                nrm[p3] = 0f;
                nrm[p3 + 1] = 0f;
                nrm[p3 + 2] = 0f;
            }

            col[c4] = color.R;
            col[c4 + 1] = color.G;
            col[c4 + 2] = color.B;
            col[c4 + 3] = color.A;
            p3 += 3;
            c4 += 4;
        }

        ushort[] idx = chunk.Indices;
        ushort[] mi = mesh.Indices;
        int at = chunk.IndexCount;
        for (int i = 0; i < mi.Length; i++)
        {
            idx[at + i] = (ushort)(mi[i] + baseVertex);
        }

        chunk.VertexCount += mp.Length;
        chunk.IndexCount += mi.Length;
        TriangleCount += mi.Length / 3;
    }

    /// <summary>
    /// Adds a flat four-cornered face (a billboard, a shadow disc segment, a road mark) with
    /// one normal; a zero normal draws it unlit.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Rgba color)
    {
        GeometryChunk chunk = Reserve(4, 6);
        int v = chunk.VertexCount;
        Put(chunk, v, a, normal, color);
        Put(chunk, v + 1, b, normal, color);
        Put(chunk, v + 2, c, normal, color);
        Put(chunk, v + 3, d, normal, color);
        ushort[] idx = chunk.Indices;
        int at = chunk.IndexCount;
        idx[at] = (ushort)v;
        idx[at + 1] = (ushort)(v + 1);
        idx[at + 2] = (ushort)(v + 2);
        idx[at + 3] = (ushort)v;
        idx[at + 4] = (ushort)(v + 2);
        idx[at + 5] = (ushort)(v + 3);
        chunk.VertexCount += 4;
        chunk.IndexCount += 6;
        TriangleCount += 2;
    }

    private static void Put(GeometryChunk chunk, int v, Vector3 p, Vector3 n, Rgba color)
    {
        int p3 = v * 3;
        chunk.Positions[p3] = p.X;
        chunk.Positions[p3 + 1] = p.Y;
        chunk.Positions[p3 + 2] = -p.Z;
        chunk.Normals[p3] = n.X;
        chunk.Normals[p3 + 1] = n.Y;
        chunk.Normals[p3 + 2] = -n.Z;
        int c4 = v * 4;
        chunk.Colors[c4] = color.R;
        chunk.Colors[c4 + 1] = color.G;
        chunk.Colors[c4 + 2] = color.B;
        chunk.Colors[c4 + 3] = color.A;
    }

    private GeometryChunk Reserve(int vertices, int indices)
    {
        if (_used > 0 && _chunks[_used - 1].Fits(vertices, indices))
        {
            return _chunks[_used - 1];
        }

        if (_used == _chunks.Count)
        {
            _chunks.Add(new GeometryChunk());
        }

        GeometryChunk chunk = _chunks[_used++];
        chunk.Clear();
        return chunk;
    }

    private static float SafeInverse(float v) => MathF.Abs(v) < 1e-6f ? 1e6f : 1f / v;
}
