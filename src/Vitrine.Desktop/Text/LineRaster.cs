using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Text;

/// <summary>
/// Draws a line into a white bitmap on the CPU, pixel for pixel where the GPU draws its glyphs: the pen
/// moves by each glyph's advance, spaces and tabs draw nothing, and overlapping glyphs combine their
/// coverage as alpha blending does. The result is gray-alpha pairs, row by row.
/// </summary>
/// <remarks>Compiled optimised at once: lines are drawn a few at a time, too rarely for the JIT to tier up.</remarks>
public static class LineRaster
{
    /// <summary>The line with its pen at <see cref="InkReach.Left"/>, <see cref="InkReach.Up"/> of a box of the given size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] GrayAlpha(ITextFace face, TextLine line, int width, int height)
    {
        var pixels = new byte[width * height * 2];
        MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00); // white, clear
        int pen = face.Reach.Left;
        foreach (int codepoint in line.Codepoints)
        {
            var glyph = face.Glyph(codepoint);
            if (codepoint is not (' ' or '\t')) Blend(pixels, width, height, glyph, pen + glyph.OffsetX, face.Reach.Up + glyph.OffsetY);
            pen += glyph.Advance;
        }
        return pixels;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blend(byte[] pixels, int width, int height, GlyphInk glyph, int left, int top)
    {
        for (int y = Math.Max(0, -top); y < glyph.Height && top + y < height; y++)
            for (int x = Math.Max(0, -left); x < glyph.Width && left + x < width; x++)
            {
                int a = glyph.Alpha[y * glyph.Width + x];
                if (a == 0) continue;
                ref byte under = ref pixels[((top + y) * width + left + x) * 2 + 1];
                under = (byte)(a + (under * (255 - a) + 127) / 255);
            }
    }
}
