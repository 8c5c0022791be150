/*
 * Checks how TileGrid cuts a page into tiles at a given zoom, from sizes alone and without
 * rendering.
 */
using Vitrine.Desktop.Pdf;

namespace Vitrine.Desktop.Tests.Pdf;

public sealed class TileGridTests
{
    /// <summary>
    /// A4 at 8x measures about 4762 by 6735 pixels; the tiny label is a tenth of a pixel wide and
    /// must still give one tile of at least one pixel.
    /// </summary>
    public static TheoryData<string, PageSize, float, int> Pages => new()
    {
        { "A4 at 150 dpi", SamplePdf.A4, 150f / 72, 1 },
        { "A4 at 8x", SamplePdf.A4, 8, 12 },
        { "landscape A5 at 8x", SamplePdf.A5Landscape, 8, 6 },
        { "A0 poster at 4x", new PageSize(2383.94, 3370.39), 4, 35 },
        { "tiny label", new PageSize(0.1, 0.1), 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Tiles_cover_the_page_exactly_and_stay_within_the_texture_limit(string why, PageSize size, float zoom, int expectedTiles)
    {
        var tiles = TileGrid.TilesOf(0, size, zoom).ToList();
        var (width, height) = TileGrid.PagePixels(size, zoom);

        Assert.True(expectedTiles == tiles.Count, $"{why}: {tiles.Count} tiles");
        Assert.All(tiles, t => Assert.InRange(Math.Max(t.Rect.Width, t.Rect.Height), 1, 4096));
        Assert.All(tiles, t => Assert.True(t.Rect.X >= 0 && t.Rect.Y >= 0 && t.Rect.Right <= width && t.Rect.Bottom <= height, why));
        // Equal areas alone could hide a hole behind an overlap; with the bounds above and the
        // pairwise check below, they prove exact cover.
        Assert.Equal((long)width * height, tiles.Sum(t => (long)t.Rect.Width * t.Rect.Height));
        foreach (var (a, i) in tiles.Select((t, i) => (t.Rect, i)))
            foreach (var b in tiles.Skip(i + 1).Select(t => t.Rect))
                Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom, $"{why}: {a} overlaps {b}");
    }
}
