using System.Numerics;
using Raylib_cs;

namespace Duskport.Desktop.Render;

/// <summary>
/// A loaded TrueType font (a system font when one is found, raylib's built-in one otherwise)
/// with a glyph table so text is measured and drawn straight from a C# string, without
/// encoding or allocating.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int LoadSize = 64;
    private const int TableSize = 0x2200;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly short[] _glyphOf = new short[TableSize];
    private readonly float[] _advance;
    private readonly bool _owned;
    private Font _font;

    private FontFace(Font font, bool owned, string source)
    {
        _font = font;
        _owned = owned;
        Source = source;
        Array.Fill(_glyphOf, (short)-1);
        _advance = new float[font.GlyphCount];
        int fallback = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < TableSize)
            {
                _glyphOf[g.Value] = (short)i;
            }

            if (g.Value == '?')
            {
                fallback = i;
            }
        }

        FallbackGlyph = fallback < 0 ? 0 : fallback;
    }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    public Font Font => _font;

    public int BaseSize => _font.BaseSize;

    private int FallbackGlyph { get; }

    /// <summary>The system font files tried for a face, in order.</summary>
    public static string[] Candidates(bool bold) => bold ? BoldCandidates : RegularCandidates;

    /// <summary>
    /// The face from an atlas rasterised beforehand (see <see cref="FontAtlas"/>), or raylib's
    /// built-in font when there is none. Needs the window's GL context.
    /// </summary>
    public static FontFace From(FontAtlas? atlas)
    {
        if (atlas is null || atlas.GlyphCount == 0)
        {
            return new FontFace(Raylib.GetFontDefault(), owned: false, "built-in");
        }

        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = atlas.GlyphCount,
            GlyphPadding = FontAtlas.Padding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = Raylib.LoadTextureFromImage(atlas.Image),
        };
        Raylib.UnloadImage(atlas.Image);

        // Mipmaps keep small UI text smooth when the 64-pixel atlas is drawn at 14-20.
        Texture2D texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, owned: true, atlas.Source);
    }

    /// <summary>Width of a run of characters at a pixel size.</summary>
    public float Measure(string text, int start, int count, float size)
    {
        float scale = size / _font.BaseSize;
        float width = 0f;
        int end = Math.Min(text.Length, start + count);
        for (int i = start; i < end; i++)
        {
            width += _advance[GlyphIndex(text[i])] * scale;
        }

        return width;
    }

    /// <summary>Draws a run of characters with its top-left corner at (x, y).</summary>
    public void Draw(string text, int start, int count, float x, float y, float size, Color color)
    {
        float scale = size / _font.BaseSize;
        int end = Math.Min(text.Length, start + count);
        for (int i = start; i < end; i++)
        {
            char ch = text[i];
            int glyph = GlyphIndex(ch);
            if (ch != ' ' && ch != '\t')
            {
                Raylib.DrawTextCodepoint(_font, _font.Glyphs[glyph].Value, new Vector2(x, y), size, color);
            }

            x += _advance[glyph] * scale;
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }

        _font = default;
    }

    private int GlyphIndex(char ch)
    {
        int g = ch < TableSize ? _glyphOf[ch] : -1;
        return g >= 0 ? g : FallbackGlyph;
    }

    /// <summary>The characters the game's texts use: Latin, Latin-1, Latin Extended-A, typographic marks and arrows.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193];
        list.AddRange(extra);
        return [.. list];
    }
}
