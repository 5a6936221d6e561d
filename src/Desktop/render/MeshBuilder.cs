using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>
/// Collects vertices and triangles for a unit mesh. Triangles are turned so they face outwards
/// once the renderer mirrors z, whatever order the generator wrote them in.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(normal == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normal));
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Vector3 pa = _positions[a];
        Vector3 n = _normals[a] + _normals[b] + _normals[c];
        Vector3 cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // Engine space is left-handed: a face seen from outside runs clockwise there, which is
        // counter-clockwise (raylib's front face) after the z mirror.
        if (Vector3.Dot(cross, n) > 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public UnitMesh Build()
    {
        float radius = 0f;
        for (int i = 0; i < _positions.Count; i++)
        {
            radius = MathF.Max(radius, _positions[i].Length());
        }

        return new UnitMesh([.. _positions], [.. _normals], [.. _indices], radius);
    }
}
