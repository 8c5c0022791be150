using System.Numerics;
using Raylib_cs;

namespace Vitrine.Desktop.Text;

/// <summary>
/// One raylib font atlas at one pixel size, with its glyph advances and bitmaps read once for measuring and
/// caching. Under a UI scale the atlas is rasterised at the size the screen shows (<see cref="RasterSize"/>,
/// so that it stays sharp) while sizes are given in the layout's pixels: the advances and line height are
/// divided by the scale, the glyph bitmaps and their reach stay in screen pixels.
/// </summary>
public sealed class FontFace : ITextFace, IDisposable
{
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<int, GlyphInk> glyphs = new();
    private readonly float fallback;
    private readonly GlyphInk fallbackGlyph;

    /// <summary>The bold face of the same size, made when a line first needs it.</summary>
    private readonly Lazy<FontFace> bold;

    /// <param name="boldFace">The face of this size that draws the characters marked <see cref="TextLine.Bold"/>; none: this one.</param>
    public FontFace(byte[] ttf, int pixelSize, float scale = 1, Func<FontFace>? boldFace = null)
    {
        bold = new Lazy<FontFace>(boldFace ?? (() => this));
        var codepoints = FrenchCharset.Codepoints;
        Scale = scale;
        RasterSize = Math.Max(1, (int)MathF.Round(pixelSize * scale));
        Font = Raylib.LoadFontFromMemory(".ttf", ttf, RasterSize, codepoints, codepoints.Length);
        PixelSize = pixelSize;
        ReadGlyphs();
        fallback = advances.GetValueOrDefault(FrenchCharset.Fallback);
        fallbackGlyph = glyphs[FrenchCharset.Fallback];
        Reach = MeasureReach();
    }

    public Font Font { get; }

    /// <summary>The size in the layout's pixels.</summary>
    public int PixelSize { get; }

    /// <summary>Screen pixels a layout pixel, and the size the glyphs are rasterised at.</summary>
    public float Scale { get; }
    public int RasterSize { get; }

    /// <summary>Distance between two baselines.</summary>
    public float LineHeight => MathF.Ceiling(RasterSize * 1.2f) / Scale;

    public InkReach Reach { get; }

    public float Advance(int codepoint) =>
        (codepoint & TextLine.Bold) != 0 ? bold.Value.Advance(codepoint & ~TextLine.Bold) : ScreenAdvance(codepoint) / Scale;

    private float ScreenAdvance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : fallback;

    /// <summary>A point on whole screen pixels, where the atlas's texels land on the screen's pixels one for one.</summary>
    public Vector2 Snap(Vector2 at) => new(MathF.Round(at.X * Scale) / Scale, MathF.Round(at.Y * Scale) / Scale);

    public GlyphInk Glyph(int codepoint) =>
        (codepoint & TextLine.Bold) != 0 ? bold.Value.Glyph(codepoint & ~TextLine.Bold) : glyphs.GetValueOrDefault(codepoint, fallbackGlyph);

    /// <summary>The line from <paramref name="at"/>, each run of one weight in its face, the pen carried from run to run.</summary>
    public unsafe void Draw(TextLine line, Vector2 at, Color color)
    {
        var codepoints = line.Codepoints;
        for (int start = 0, end; start < codepoints.Length; start = end)
        {
            int weight = codepoints[start] & TextLine.Bold;
            for (end = start + 1; end < codepoints.Length && (codepoints[end] & TextLine.Bold) == weight; end++) { }
            var face = weight == 0 ? this : bold.Value;
            var run = weight == 0 ? codepoints.AsSpan(start, end - start) : codepoints[start..end].Select(c => c & ~TextLine.Bold).ToArray();
            fixed (int* first = run) Raylib.DrawTextCodepoints(face.Font, first, run.Length, at, face.RasterSize / face.Scale, 0, color);
            at.X += TextWrap.Width(codepoints.AsSpan(start, end - start), this);
        }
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
            right = Math.Max(right, glyph.OffsetX + glyph.Width - (int)ScreenAdvance(codepoint));
            down = Math.Max(down, glyph.OffsetY + glyph.Height);
        }
        return new InkReach(left, up, right, down);
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
