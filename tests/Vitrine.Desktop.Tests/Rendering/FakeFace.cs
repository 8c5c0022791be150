using Vitrine.Desktop.Text;

namespace Vitrine.Desktop.Tests.Rendering;

/// <summary>
/// Every glyph a 4 by 3 block one pixel right of and below the pen, 6 pixels of advance; 'x' is
/// half-covered and 'w' reaches 3 pixels past its advance (into the next glyph).
/// </summary>
public sealed class FakeFace(InkReach? reach = null) : ITextFace
{
    public InkReach Reach { get; } = reach ?? new(0, 1, 3, 5);

    public float Scale => 1;

    public float Advance(int codepoint) => 6;

    public GlyphInk Glyph(int codepoint) => codepoint switch
    {
        'x' => Block(4, 128),
        'w' => Block(8, 128),
        _ => Block(4, 255),
    };

    private static GlyphInk Block(int width, byte alpha) => new(1, 1, width, 3, 6, Enumerable.Repeat(alpha, width * 3).ToArray());

    public static TextLine Line(string text) => TextWrap.Lines(text, new FakeFace())[0];
}
