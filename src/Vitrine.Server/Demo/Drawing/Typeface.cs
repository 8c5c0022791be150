using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace Vitrine.Server.Demo.Drawing;

/// <summary>
/// A TrueType face drawn through stb_truetype: text measured and drawn at a size in pixels to the em, glyph
/// masks cached. Safe to share between threads (the font reader itself is used under a lock).
/// </summary>
internal sealed class Typeface(byte[] font)
{
    private readonly StbTrueType.stbtt_fontinfo info = StbTrueType.CreateFont(font, 0)
        ?? throw new InvalidDataException("Police illisible.");
    private readonly Lock gate = new();
    private readonly ConcurrentDictionary<(int Codepoint, float Size), Glyph> glyphs = new();

    private sealed record Glyph(int Left, int Top, int Width, int Height, byte[] Mask, float Advance);

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> pixels to the em.</summary>
    public float Measure(string text, float size) => text.Sum(c => GlyphOf(c, size).Advance);

    /// <summary>Draws one line with its baseline at <paramref name="baseline"/>.</summary>
    public void Draw(Canvas canvas, string text, float x, float baseline, float size, Colour colour)
    {
        foreach (var c in text)
        {
            var glyph = GlyphOf(c, size);
            canvas.Mask((int)MathF.Round(x) + glyph.Left, (int)MathF.Round(baseline) + glyph.Top, glyph.Width, glyph.Height, glyph.Mask, colour);
            x += glyph.Advance;
        }
    }

    private Glyph GlyphOf(char c, float size) => glyphs.GetOrAdd((c, size), key => Render(key.Codepoint, key.Size));

    private unsafe Glyph Render(int codepoint, float size)
    {
        lock (gate)
        {
            var scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, size);
            int advance, bearing, x0, y0, x1, y1;
            StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
            StbTrueType.stbtt_GetCodepointBitmapBox(info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
            int width = Math.Max(0, x1 - x0), height = Math.Max(0, y1 - y0);
            var mask = new byte[width * height];
            if (mask.Length > 0)
                fixed (byte* output = mask)
                    StbTrueType.stbtt_MakeCodepointBitmap(info, output, width, height, width, scale, scale, codepoint);
            return new Glyph(x0, y0, width, height, mask, advance * scale);
        }
    }
}
