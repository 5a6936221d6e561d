using System.Numerics;

namespace Duskport.Platform.UI;

/// <summary>A rectangle on the reference canvas: top-left corner and size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
}
