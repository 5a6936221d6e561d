using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>
/// Moving repeated things (bullets, tracers, pickups, signal lamps, shadows) kept as instances of
/// the shared unit meshes rather than as copied triangles: one transform per copy, drawn with one
/// instanced call per mesh. Each transform is in the renderer's mirrored space (p' = (x, y, -z)),
/// with the copy's colour in its bottom row, which an affine transform leaves unused; an alpha
/// raised by 2 marks an unlit copy. Lists grow and are kept, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBatch : IMeshSink
{
    private Matrix4x4[][] _lists = new Matrix4x4[16][];
    private int[] _counts = new int[16];
    private UnitMesh?[] _meshes = new UnitMesh?[16];

    /// <summary>Mesh slots in use this frame, in first-use order.</summary>
    private int[] _used = new int[16];
    private int _usedCount;

    public int TriangleCount { get; private set; }

    /// <summary>Meshes with instances this frame.</summary>
    public int MeshCount => _usedCount;

    public UnitMesh MeshAt(int i) => _meshes[_used[i]]!;

    public int CountAt(int i) => _counts[_used[i]];

    public Matrix4x4[] InstancesAt(int i) => _lists[_used[i]];

    public void Clear()
    {
        for (int i = 0; i < _usedCount; i++)
        {
            _counts[_used[i]] = 0;
        }

        _usedCount = 0;
        TriangleCount = 0;
    }

    public void AddMesh(UnitMesh mesh, Vector3 position, in Matrix4x4 rotation, Vector3 scale, Rgba color, bool lit = true)
    {
        int slot = mesh.Slot;
        if (slot >= _lists.Length)
        {
            int size = Math.Max(slot + 1, _lists.Length * 2);
            Array.Resize(ref _lists, size);
            Array.Resize(ref _counts, size);
            Array.Resize(ref _meshes, size);
            Array.Resize(ref _used, size);
        }

        Matrix4x4[] list = _lists[slot] ??= new Matrix4x4[32];
        int n = _counts[slot];
        if (n == 0)
        {
            _meshes[slot] = mesh;
            _used[_usedCount++] = slot;
        }

        if (n == list.Length)
        {
            Array.Resize(ref _lists[slot], n * 2);
            list = _lists[slot];
        }

        // Column vectors as the GPU reads them: rotation times scale, then the move, all mirrored in z.
        Matrix4x4 r = rotation;
        list[n] = new Matrix4x4(
            r.M11 * scale.X, r.M21 * scale.Y, r.M31 * scale.Z, position.X,
            r.M12 * scale.X, r.M22 * scale.Y, r.M32 * scale.Z, position.Y,
            -r.M13 * scale.X, -r.M23 * scale.Y, -r.M33 * scale.Z, -position.Z,
            color.R / 255f, color.G / 255f, color.B / 255f, (color.A / 255f) + (lit ? 0f : 2f));
        _counts[slot] = n + 1;
        TriangleCount += mesh.IndexCount / 3;
    }
}
