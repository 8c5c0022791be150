namespace Vitrine.Desktop.Text;

/// <summary>
/// A font at one pixel size as the label text cache uses it: metrics (in the layout's pixels), and how far
/// glyphs reach and their bitmaps (in screen pixels, <see cref="Scale"/> of them a layout pixel).
/// </summary>
public interface ITextFace : IGlyphMetrics
{
    InkReach Reach { get; }

    float Scale { get; }

    /// <summary>The glyph drawn for a character: its own, or the fallback's when the font lacks it.</summary>
    GlyphInk Glyph(int codepoint);
}

/// <summary>
/// A glyph's coverage bitmap (one byte a pixel, row by row), where it sits from the pen, and how far the
/// pen moves after it, as the GPU text drawing places it.
/// </summary>
public sealed record GlyphInk(int OffsetX, int OffsetY, int Width, int Height, int Advance, byte[] Alpha);

/// <summary>
/// How far the pixels of any glyph of a face reach around a line drawn at a point: to the left of it,
/// above it, beyond the line's width, and below it.
/// </summary>
public readonly record struct InkReach(int Left, int Up, int Right, int Down)
{
    /// <summary>
    /// The size in screen pixels of a box that holds every pixel of the line, its width even (rows of whole
    /// 4-byte words once uploaded); the line's width is in layout pixels, <paramref name="scale"/> screen pixels each.
    /// </summary>
    public (int Width, int Height) Around(TextLine line, float scale = 1)
    {
        int width = (int)MathF.Ceiling(line.Width * scale - 0.01f) + Left + Right;
        return (width + width % 2, Up + Down);
    }
}
