/*
 * Holds a picture in memory and lets shapes and glyph masks be painted over one another before it
 * is encoded. Both Fill methods get per-pixel coverage from Coverage.Scan, Mask gets it from a
 * byte array, and all three end in Blend, which mixes the colour into the shared pixel array. What
 * is drawn later covers what was drawn earlier, so callers paint from back to front.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Vitrine.Server.Demo.Drawing;

/// <summary>An opaque RGB picture to draw shapes, gradients and text on, then encoded as JPEG.</summary>
internal sealed class Canvas(int width, int height)
{
    /// <summary>
    /// Rows from top to bottom, three bytes a pixel in the order red, green, blue. A new array is
    /// all zeros, so the canvas starts black.
    /// </summary>
    private readonly byte[] pixels = new byte[width * height * 3];

    public int Width => width;

    public int Height => height;

    public void Fill(Shape shape, Colour colour) =>
        Coverage.Scan(shape, width, height, (y, first, coverage) =>
        {
            // Summing the sample lines' shares can round to slightly over 1; the cap keeps Mix
            // within a byte.
            for (var i = 0; i < coverage.Length; i++) Blend(first + i, y, colour, Math.Min(1, coverage[i]));
        });

    /// <summary>Fills with a linear gradient from <paramref name="start"/> (colour <paramref name="from"/>) to <paramref name="end"/>.</summary>
    public void Fill(Shape shape, Vector2 start, Colour from, Vector2 end, Colour to)
    {
        var axis = end - start;
        // The floor avoids a division by zero when both points coincide; the dot product is then 0
        // and the shape takes the first colour.
        var scale = 1 / Math.Max(axis.LengthSquared(), 1e-6f);
        Coverage.Scan(shape, width, height, (y, first, coverage) =>
        {
            for (var i = 0; i < coverage.Length; i++)
            {
                // Projects the pixel's centre on the axis. With an axis from (0, 0) to (0, 100),
                // row 49 gives 49.5 × 100 / 10000 = 0.495. Clamping extends the end colours beyond
                // both points.
                var t = Math.Clamp(Vector2.Dot(new Vector2(first + i + 0.5f, y + 0.5f) - start, axis) * scale, 0, 1);
                Blend(first + i, y, from.Towards(to, t), Math.Min(1, coverage[i]));
            }
        });
    }

    /// <summary>Blends a coverage mask (one byte a pixel) in one colour, its top left corner at (x, y).</summary>
    public void Mask(int x, int y, int maskWidth, int maskHeight, ReadOnlySpan<byte> mask, Colour colour)
    {
        // Clips to the canvas: with y = -3 the first three mask rows are skipped, and row 3 lands
        // on canvas row 0.
        for (var row = Math.Max(0, -y); row < maskHeight && y + row < height; row++)
        for (var column = Math.Max(0, -x); column < maskWidth && x + column < width; column++)
        {
            var alpha = mask[row * maskWidth + column];
            if (alpha != 0) Blend(x + column, y + row, colour, alpha / 255f);
        }
    }

    public byte[] Jpeg(int quality = 85)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlue, output, quality);
        return output.ToArray();
    }

    private void Blend(int x, int y, Colour colour, float coverage)
    {
        var alpha = coverage * colour.A / 255f;
        if (alpha <= 0) return;
        // There is no bounds check here: callers must have clipped, as an x past the right edge
        // would address the next row.
        var at = (y * width + x) * 3;
        pixels[at] = Mix(pixels[at], colour.R, alpha);
        pixels[at + 1] = Mix(pixels[at + 1], colour.G, alpha);
        pixels[at + 2] = Mix(pixels[at + 2], colour.B, alpha);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0 under 255 at half alpha gives 128.
    /// </summary>
    private static byte Mix(byte under, byte over, float alpha) => (byte)(under + (over - under) * alpha + 0.5f);
}
