/*
 * Passes all four channels to Rgba.FromFloats, or packs red, green and blue unscaled, leaving out
 * alpha.
 */
using Duskport.Platform.Core;

namespace Duskport.Desktop.Render;

/// <summary>Engine colours (floats 0..1) to vertex colours.</summary>
internal static class ColorConvert
{
    public static Rgba ToRgba(this Color c) => Rgba.FromFloats(c.R, c.G, c.B, c.A);

    public static System.Numerics.Vector3 ToVector(this Color c) => new(c.R, c.G, c.B);
}
