using System.Numerics;
using Duskport.Platform.UI;

namespace Duskport.Desktop.UI;

/// <summary>
/// How the 1280×720 reference canvas sits in the window: scaled evenly to fit and centred, so
/// a wider or taller window keeps every panel in proportion.
/// </summary>
internal readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY)
{
    public static CanvasMapping For(int screenWidth, int screenHeight)
    {
        float sx = screenWidth / Canvas.ReferenceWidth;
        float sy = screenHeight / Canvas.ReferenceHeight;
        float scale = MathF.Max(0.05f, MathF.Min(sx, sy));
        return new CanvasMapping(
            scale,
            (screenWidth - (Canvas.ReferenceWidth * scale)) * 0.5f,
            (screenHeight - (Canvas.ReferenceHeight * scale)) * 0.5f);
    }

    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);

    public Vector2 ToScreen(Vector2 canvas) => new((canvas.X * Scale) + OffsetX, (canvas.Y * Scale) + OffsetY);

    public RectF ToScreen(RectF r) => new((r.X * Scale) + OffsetX, (r.Y * Scale) + OffsetY, r.Width * Scale, r.Height * Scale);
}
