namespace Duskport.Desktop.Render;

/// <summary>An 8-bit-per-channel colour as the vertex buffers and raylib take it.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba White = new(255, 255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0, 255);

    /// <summary>Converts a colour with channels 0..1, clamping out-of-range values.</summary>
    public static Rgba FromFloats(float r, float g, float b, float a) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>The colour scaled towards black (<paramref name="factor"/> below 1) or white (above 1).</summary>
    public Rgba Shade(float factor)
    {
        if (factor <= 1f)
        {
            return new Rgba((byte)(R * factor), (byte)(G * factor), (byte)(B * factor), A);
        }

        float t = MathF.Min(factor - 1f, 1f);
        return new Rgba((byte)(R + ((255 - R) * t)), (byte)(G + ((255 - G) * t)), (byte)(B + ((255 - B) * t)), A);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
