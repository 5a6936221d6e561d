using Raylib_cs;

namespace Duskport.Desktop.Render;

/// <summary>
/// A system font's glyphs rasterised into an atlas image. Making it is slow (hundreds of glyphs
/// at 64 pixels), so it is done on a worker thread while the window opens and the scene is built;
/// the main thread then only turns the image into a texture (<see cref="FontFace.From"/>).
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Space around each glyph in the atlas, as raylib's own loader leaves.</summary>
    public const int Padding = 4;

    private FontAtlas(string source, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Source = source;
        GlyphCount = glyphCount;
        Glyphs = glyphs;
        Recs = recs;
        Image = image;
    }

    public string Source { get; }

    public int GlyphCount { get; }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public Image Image { get; }

    /// <summary>Starts rasterising the first system font found of the kind on a worker thread.</summary>
    public static Task<FontAtlas?> Start(bool bold) => Task.Run(() => Rasterise(bold));

    /// <summary>The atlas of the first candidate font that loads, or null when none does.</summary>
    public static FontAtlas? Rasterise(bool bold)
    {
        string[] candidates = FontFace.Candidates(bold);
        for (int i = 0; i < candidates.Length; i++)
        {
            byte[] data;
            try
            {
                if (!File.Exists(candidates[i]))
                {
                    continue;
                }

                data = File.ReadAllBytes(candidates[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            int[] codepoints = FontFace.Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                glyphs = Raylib.LoadFontData(d, data.Length, FontFace.LoadSize, c, codepoints.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                continue;
            }

            Rectangle* recs = null;
            Image image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontFace.LoadSize, Padding, 0);
            return new FontAtlas(candidates[i], codepoints.Length, glyphs, recs, image);
        }

        return null;
    }
}
