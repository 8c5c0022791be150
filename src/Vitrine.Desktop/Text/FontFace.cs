using System.Numerics;
using Raylib_cs;

namespace Vitrine.Desktop.Text;

/// <summary>One raylib font atlas at one pixel size, with its glyph advances and bitmaps read once for measuring and caching.</summary>
public sealed class FontFace : ITextFace, IDisposable
{
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<int, GlyphInk> glyphs = new();
    private readonly float fallback;
    private readonly GlyphInk fallbackGlyph;

    public FontFace(byte[] ttf, int pixelSize)
    {
        var codepoints = FrenchCharset.Codepoints;
        Font = Raylib.LoadFontFromMemory(".ttf", ttf, pixelSize, codepoints, codepoints.Length);
        PixelSize = pixelSize;
        ReadGlyphs();
        fallback = advances.GetValueOrDefault(FrenchCharset.Fallback);
        fallbackGlyph = glyphs[FrenchCharset.Fallback];
        Reach = MeasureReach();
    }

    public Font Font { get; }
    public int PixelSize { get; }

    /// <summary>Distance between two baselines.</summary>
    public float LineHeight => MathF.Ceiling(PixelSize * 1.2f);

    public InkReach Reach { get; }

    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : fallback;

    public GlyphInk Glyph(int codepoint) => glyphs.GetValueOrDefault(codepoint, fallbackGlyph);

    public unsafe void Draw(TextLine line, Vector2 at, Color color)
    {
        fixed (int* codepoints = line.Codepoints)
            Raylib.DrawTextCodepoints(Font, codepoints, line.Codepoints.Length, at, PixelSize, 0, color);
    }

    /// <summary>
    /// Advances for measuring, and each glyph as raylib draws it: its atlas rectangle (whose padding is
    /// blank) at the glyph's offset, the pen moved by its advance or else by its width.
    /// </summary>
    private unsafe void ReadGlyphs()
    {
        GiveSpacesTheirWidth();
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var (glyph, rec) = (Font.Glyphs[i], Font.Recs[i]);
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX;
            int advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : (int)rec.Width;
            glyphs.TryAdd(glyph.Value, Ink(glyph, advance));
        }
    }

    /// <summary>
    /// raylib loads the no-break spaces (U+00A0, and U+202F that French puts inside « » and between
    /// thousands) with neither ink nor advance, so "1 000" would read "1000": every space without an
    /// advance gets the plain space's, in raylib's own glyph table too, so that drawing and measuring agree.
    /// </summary>
    private unsafe void GiveSpacesTheirWidth()
    {
        int space = 0;
        for (int i = 0; i < Font.GlyphCount; i++)
            if (Font.Glyphs[i].Value == ' ') space = Font.Glyphs[i].AdvanceX;
        for (int i = 0; i < Font.GlyphCount; i++)
            if (IsBlankSpace(Font.Glyphs[i].Value, Font.Glyphs[i].AdvanceX, Font.Recs[i].Width)) Font.Glyphs[i].AdvanceX = space;
    }

    private static bool IsBlankSpace(int codepoint, int advance, float inkWidth) =>
        advance == 0 && inkWidth == 0 && codepoint is >= 0 and <= 0xFFFF
        && char.GetUnicodeCategory((char)codepoint) == System.Globalization.UnicodeCategory.SpaceSeparator;

    /// <summary>A glyph's coverage from its image, the atlas rectangle's own copy (gray-alpha) or a plain grayscale bitmap.</summary>
    private static unsafe GlyphInk Ink(GlyphInfo glyph, int advance)
    {
        var image = glyph.Image;
        var bytes = (byte*)image.Data;
        if (bytes == null) return new GlyphInk(glyph.OffsetX, glyph.OffsetY, 0, 0, advance, Array.Empty<byte>());
        int count = image.Width * image.Height, step = image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        var alpha = new byte[count];
        for (int i = 0; i < count; i++) alpha[i] = bytes[i * step + step - 1];
        return new GlyphInk(glyph.OffsetX, glyph.OffsetY, image.Width, image.Height, advance, alpha);
    }

    private InkReach MeasureReach()
    {
        int left = 0, up = 0, right = 0, down = 0;
        foreach (var (codepoint, glyph) in glyphs)
        {
            left = Math.Max(left, -glyph.OffsetX);
            up = Math.Max(up, -glyph.OffsetY);
            right = Math.Max(right, glyph.OffsetX + glyph.Width - (int)Advance(codepoint));
            down = Math.Max(down, glyph.OffsetY + glyph.Height);
        }
        return new InkReach(left, up, right, down);
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
