namespace Vitrine.Desktop.Text;

/// <summary>A font at one pixel size as the label text cache uses it: metrics, how far glyphs reach, and their bitmaps.</summary>
public interface ITextFace : IGlyphMetrics
{
    InkReach Reach { get; }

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
    /// <summary>The size of a box that holds every pixel of the line, its width even (rows of whole 4-byte words once uploaded).</summary>
    public (int Width, int Height) Around(TextLine line)
    {
        int width = (int)MathF.Ceiling(line.Width) + Left + Right;
        return (width + width % 2, Up + Down);
    }
}
