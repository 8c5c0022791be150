using Raylib_cs;

namespace Vitrine.Desktop.Text;

/// <summary>One raylib font atlas at one pixel size, with its glyph advances read once for measuring.</summary>
public sealed class FontFace : IGlyphMetrics, IDisposable
{
    private readonly Dictionary<int, float> advances = new();
    private readonly float fallback;

    public unsafe FontFace(byte[] ttf, int pixelSize)
    {
        var codepoints = FrenchCharset.Codepoints;
        Font = Raylib.LoadFontFromMemory(".ttf", ttf, pixelSize, codepoints, codepoints.Length);
        PixelSize = pixelSize;
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var glyph = Font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width + glyph.OffsetX;
        }
        fallback = advances.GetValueOrDefault(FrenchCharset.Fallback);
    }

    public Font Font { get; }
    public int PixelSize { get; }

    /// <summary>Distance between two baselines.</summary>
    public float LineHeight => MathF.Ceiling(PixelSize * 1.2f);

    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : fallback;

    public void Dispose() => Raylib.UnloadFont(Font);
}
