using System.Numerics;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Render;

/// <summary>
/// The still shapes of one square of the ground on one layer, uploaded as static meshes (opaque and
/// see-through, with their baked shadows) and culled as one by each view.
/// </summary>
internal sealed class SceneryCell
{
    public readonly List<ShapeRenderer> Members = new(64);
    public readonly StaticMesh Opaque = new();
    public readonly StaticMesh Transparent = new();
    /// <summary>Stands for the layers every view shows, which share cells.</summary>
    public const int AnyLayer = -1;

    /// <summary>The members' layer, or <see cref="AnyLayer"/>.</summary>
    public int Layer;

    /// <summary>A sphere around everything in the meshes, for culling.</summary>
    public Vector3 Centre;
    public float Radius;

    /// <summary>Members joined since the meshes were built; they still draw as moving things.</summary>
    public bool Dirty;

    /// <summary>The meshes hold a shape that moved, changed or went away: rebuild before drawing.</summary>
    public bool Stale;

    /// <summary>Members seen live this frame.</summary>
    public int Seen;

    public bool IsEmpty => Opaque.IsEmpty && Transparent.IsEmpty;

    public int TriangleCount => Opaque.TriangleCount + Transparent.TriangleCount;

    /// <summary>True when a view with this culling mask shows the cell.</summary>
    public bool ShownBy(int mask) => Layer == AnyLayer || (mask & (1 << Layer)) != 0;
}
