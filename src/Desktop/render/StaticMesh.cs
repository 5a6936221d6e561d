namespace Duskport.Desktop.Render;

/// <summary>
/// Geometry uploaded to the GPU once and drawn every frame without another upload: one GPU mesh
/// per chunk of the batch it was built from. The device fills and frees it.
/// </summary>
internal sealed class StaticMesh
{
    /// <summary>The device's handles of the GPU meshes, one per chunk.</summary>
    public readonly List<int> Handles = new(4);

    public int TriangleCount;

    public bool IsEmpty => Handles.Count == 0;
}
