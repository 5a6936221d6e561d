using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle: anchors (0–1, from the top left), a
/// pivot, an offset of the pivot from the anchor point and a size, in reference-canvas pixels.
/// Rotation and scale come from the object's transform (about the Z axis for rotation).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point (x right, y down).</summary>
    public Vector2 Position;

    /// <summary>Size added to the anchors' span (the full size when both anchors are equal).</summary>
    public Vector2 Size = new(100f, 30f);

    /// <summary>A full-screen panel that takes every click beneath it while active.</summary>
    public bool Modal;

    /// <summary>While active, the pointer is free to click (a map, a skip button): mouse look lets it go.</summary>
    public bool FreesPointer;

    /// <summary>The rectangle on the reference canvas (x, y of the top-left corner, width, height).</summary>
    public RectF ComputeRect() => ComputeRect(ParentRect());

    /// <summary>The rectangle inside a parent rectangle already known (a walk down the tree).</summary>
    internal RectF ComputeRect(RectF parent)
    {
        float minX = parent.X + (parent.Width * AnchorMin.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y);
        float maxX = parent.X + (parent.Width * AnchorMax.X);
        float maxY = parent.Y + (parent.Height * AnchorMax.Y);
        float w = (maxX - minX) + Size.X;
        float h = (maxY - minY) + Size.Y;
        float anchorX = minX + ((maxX - minX) * Pivot.X);
        float anchorY = minY + ((maxY - minY) * Pivot.Y);
        float px = anchorX + Position.X;
        float py = anchorY + Position.Y;
        return new RectF(px - (w * Pivot.X), py - (h * Pivot.Y), w, h);
    }

    private RectF ParentRect()
    {
        Transform? p = Transform.Parent;
        while (p is not null)
        {
            UIRect? r = p.Owner.GetComponent<UIRect>();
            if (r is not null)
            {
                return r.ComputeRect();
            }

            if (p.Owner.GetComponent<Canvas>() is not null)
            {
                break;
            }

            p = p.Parent;
        }

        return CanvasRect;
    }

    /// <summary>
    /// Places an object during a walk down a canvas tree: its own rectangle (when it has a UIRect) and
    /// the rectangle its children sit in. The parent rectangle is carried down so each element is
    /// placed once instead of walking its parents again; null at the canvas itself.
    /// </summary>
    public static UIRect? Place(SceneObject o, RectF? parentRect, out RectF own, out RectF childParent)
    {
        UIRect? rect = o.GetComponent<UIRect>();
        if (rect is not null)
        {
            own = parentRect is { } known ? rect.ComputeRect(known) : rect.ComputeRect();
            childParent = own;
            return rect;
        }

        own = default;

        // A canvas without a rectangle of its own: its children sit on the whole reference canvas.
        childParent = parentRect is { } inherited && o.GetComponent<Canvas>() is null ? inherited : CanvasRect;
        return null;
    }

    /// <summary>The whole reference canvas, the parent rectangle of elements with no rectangle above them.</summary>
    internal static RectF CanvasRect => new(0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Stretches the element over its parent's whole rectangle.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
        return this;
    }
}
