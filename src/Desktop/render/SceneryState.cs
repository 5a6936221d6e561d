using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Render;

/// <summary>
/// What the scenery remembers of one shape: how it looked when last seen, how long it has kept
/// still, and the cell whose static mesh holds it.
/// </summary>
internal sealed class SceneryState
{
    public int Version;
    public ShapeKind Shape;
    public Color Color;
    public Vector3 Size;
    public Vector3 Offset;
    public bool Visible;
    public bool Unlit;
    public bool CastsShadow;
    public int Layer;

    /// <summary>Frames in a row the shape has looked the same.</summary>
    public int StillFrames;

    /// <summary>Times it moved or changed after being baked; a shape that keeps doing so stays dynamic.</summary>
    public int Demotions;

    /// <summary>The last frame the shape was seen live.</summary>
    public int SeenFrame = -1;

    /// <summary>The cell it belongs to, or null while it is drawn with the moving things.</summary>
    public SceneryCell? Cell;

    /// <summary>True once the cell's static mesh contains the shape.</summary>
    public bool Baked;

    /// <summary>Compares the shape with what was remembered and remembers it; true when it changed.</summary>
    public bool Update(ShapeRenderer s)
    {
        int version = s.Transform.Version;
        int layer = s.Owner.Layer;
        bool same = version == Version && s.Shape == Shape && s.Color == Color && s.Size == Size && s.Offset == Offset
            && s.Visible == Visible && s.Unlit == Unlit && s.CastsShadow == CastsShadow && layer == Layer;
        if (same)
        {
            return false;
        }

        Version = version;
        Shape = s.Shape;
        Color = s.Color;
        Size = s.Size;
        Offset = s.Offset;
        Visible = s.Visible;
        Unlit = s.Unlit;
        CastsShadow = s.CastsShadow;
        Layer = layer;
        return true;
    }
}
