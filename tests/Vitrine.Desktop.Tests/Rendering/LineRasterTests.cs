using Vitrine.Desktop.Text;

namespace Vitrine.Desktop.Tests.Rendering;

public class LineRasterTests
{
    private static readonly FakeFace Face = new();

    /// <summary>The coverage of one row of the rasterised line, as the alpha bytes of its gray-alpha pairs.</summary>
    private static int[] Row(string text, int y)
    {
        var line = FakeFace.Line(text);
        var (width, height) = Face.Reach.Around(line);
        var pixels = LineRaster.GrayAlpha(Face, line, width, height);
        Assert.Equal(width * height * 2, pixels.Length);
        Assert.All(pixels.Where((_, i) => i % 2 == 0), gray => Assert.Equal(255, gray));
        return Enumerable.Range(0, width).Select(x => (int)pixels[(y * width + x) * 2 + 1]).ToArray();
    }

    [Theory]
    //                 pen 0 + offset 1, then the next glyph 6 pixels on; spaces draw nothing
    [InlineData("aa", 2, new[] { 0, 255, 255, 255, 255, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0 })]
    [InlineData("a a", 2, new[] { 0, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0 })]
    [InlineData("aa", 0, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })] // the row above the glyphs (Reach.Up)
    //                 half coverage over half coverage adds up as blending does: 128 + 128 × (1 − 128/255) = 192
    [InlineData("wx", 2, new[] { 0, 128, 128, 128, 128, 128, 128, 192, 192, 128, 128, 0, 0, 0, 0, 0 })]
    public void Glyphs_land_at_the_pen_plus_their_offset_and_overlaps_combine(string text, int y, int[] expected)
    {
        Assert.Equal(expected, Row(text, y));
    }

    [Fact]
    public void A_glyph_reaching_out_of_the_box_is_clipped()
    {
        var line = FakeFace.Line("w");
        var pixels = LineRaster.GrayAlpha(Face, line, 4, 3); // the glyph spans x 1 to 8 and y 2 to 4
        Assert.Equal(new byte[] { 0, 128, 128, 128 }, Enumerable.Range(0, 4).Select(x => pixels[(2 * 4 + x) * 2 + 1]).ToArray());
    }
}
