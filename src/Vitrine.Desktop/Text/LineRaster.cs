namespace Vitrine.Desktop.Text;

/// <summary>
/// Draws a line into a white bitmap on the CPU, pixel for pixel where the GPU draws its glyphs: the pen
/// moves by each glyph's advance, spaces and tabs draw nothing, and overlapping glyphs combine their
/// coverage as alpha blending does. The result is gray-alpha pairs, row by row.
/// </summary>
public static class LineRaster
{
    /// <summary>The line with its pen at <see cref="InkReach.Left"/>, <see cref="InkReach.Up"/> of a box of the given size.</summary>
    public static byte[] GrayAlpha(ITextFace face, TextLine line, int width, int height)
    {
        var coverage = new byte[width * height];
        int pen = face.Reach.Left;
        foreach (int codepoint in line.Codepoints)
        {
            var glyph = face.Glyph(codepoint);
            if (codepoint is not (' ' or '\t')) Blend(coverage, width, height, glyph, pen + glyph.OffsetX, face.Reach.Up + glyph.OffsetY);
            pen += glyph.Advance;
        }
        var pixels = new byte[coverage.Length * 2];
        for (int i = 0; i < coverage.Length; i++) (pixels[2 * i], pixels[2 * i + 1]) = (255, coverage[i]);
        return pixels;
    }

    private static void Blend(byte[] coverage, int width, int height, GlyphInk glyph, int left, int top)
    {
        for (int y = Math.Max(0, -top); y < glyph.Height && top + y < height; y++)
            for (int x = Math.Max(0, -left); x < glyph.Width && left + x < width; x++)
            {
                int a = glyph.Alpha[y * glyph.Width + x];
                ref byte under = ref coverage[(top + y) * width + left + x];
                under = (byte)(a + (under * (255 - a) + 127) / 255);
            }
    }
}
