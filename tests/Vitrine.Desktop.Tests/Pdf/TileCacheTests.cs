/*
 * Checks the tile cache against real rendering: generated A4 documents are opened through the
 * shared worker, and a fake texture store records what is uploaded and released. Open builds the
 * viewport and the cache over one document. Tests then move the viewport and call Settle, which
 * repeats Update until nothing is pending and the prefetch area is loaded, because tiles are
 * rendered on the worker between updates. The assertions compare the cache's loaded tiles with the
 * textures still alive.
 */
using System.Numerics;
using Vitrine.Desktop.Pdf;
using static Vitrine.Desktop.Tests.Pdf.PdfFixtures;

namespace Vitrine.Desktop.Tests.Pdf;

public sealed class TileCacheTests
{
    /// <summary>Keeps the pixels, as a software GL keeps texture memory, and counts what is alive.</summary>
    private sealed class CountingTextures : ITileTextures<RgbaBitmap>
    {
        /// <summary>
        /// Compared by reference, so two bitmaps with identical pixels still count as two textures.
        /// </summary>
        public HashSet<RgbaBitmap> Alive { get; } = new(ReferenceEqualityComparer.Instance);
        public List<(int Width, int Height)> Uploaded { get; } = new();

        public RgbaBitmap Upload(RgbaBitmap bitmap)
        {
            Uploaded.Add((bitmap.Width, bitmap.Height));
            Alive.Add(bitmap);
            return bitmap;
        }

        public void Release(RgbaBitmap texture) => Assert.True(Alive.Remove(texture), "released twice or never uploaded");
    }

    private readonly CountingTextures textures = new();

    private (PdfViewport View, TileCache<RgbaBitmap> Cache) Open(int pages, float width = 1280, float height = 800)
    {
        var document = OpenBytes(SamplePdf.Create(pages, SamplePdf.A4));
        var view = new PdfViewport(document.PageSizes);
        view.Resize(width, height);
        return (view, new TileCache<RgbaBitmap>(PdfWorker.Shared, document, textures));
    }

    /// <summary>Updates until every tile of the prefetch area is loaded.</summary>
    private static void Settle(PdfViewport view, TileCache<RgbaBitmap> cache) =>
        Until(() => cache.PendingCount == 0 && view.TilesWithin(TileCache.PrefetchMargin(view)).All(cache.Loaded.ContainsKey),
            () => cache.Update(view));

    [Fact]
    public void Scrolling_through_a_long_document_renders_every_page_and_keeps_few_textures()
    {
        var (view, cache) = Open(100);
        var rendered = new HashSet<int>();
        int mostAlive = 0;
        while (true)
        {
            Settle(view, cache);
            rendered.UnionWith(cache.Loaded.Keys.Select(t => t.Page));
            mostAlive = Math.Max(mostAlive, textures.Alive.Count);
            // Tested after settling, so the last scroll position is rendered and counted before
            // the loop ends.
            if (view.ScrollY >= view.MaxScrollY) break;
            view.ScrollBy(400);
        }

        Assert.Equal(Enumerable.Range(0, 100), rendered.Order());
        Assert.InRange(mostAlive, 3, 6); // the visible pages and those within two viewport heights
        // Page numbers start at 0, so 96 and above means the last four of the 100 pages.
        Assert.All(cache.Loaded.Keys, t => Assert.True(t.Page >= 96, $"page {t.Page + 1} kept at the end"));
        cache.Dispose();
        Assert.Empty(textures.Alive);
    }

    [Fact]
    public void After_a_zoom_the_old_tiles_stay_until_the_new_ones_cover_the_view()
    {
        var (view, cache) = Open(3);
        Settle(view, cache);
        float oldZoom = view.Zoom;

        view.ZoomBy(1.5f, new Vector2(640, 400));
        // A single update, not Settle: the old zoom's tiles must still be loaded, and come first
        // in drawing order so that newer ones are painted over them.
        cache.Update(view);
        Assert.Contains(cache.Loaded.Keys, t => t.Zoom == oldZoom);
        Assert.Equal(oldZoom, cache.InDrawingOrder(view).First().Key.Zoom);

        Settle(view, cache);
        Assert.All(cache.Loaded.Keys, t => Assert.Equal(view.Zoom, t.Zoom));
        // Equal counts show that the replaced tiles' textures were released, not merely dropped
        // from the cache.
        Assert.Equal(cache.Loaded.Count, textures.Alive.Count);
    }

    [Fact]
    public void At_8x_only_tiles_near_the_view_are_rendered_and_none_exceeds_4096_pixels()
    {
        var (view, cache) = Open(2);
        view.ZoomBy(PdfViewport.MaxZoom / view.Zoom, Vector2.Zero);
        Assert.Equal(8, view.Zoom);

        Settle(view, cache);

        Assert.All(textures.Uploaded, size => Assert.True(size.Width <= 4096 && size.Height <= 4096, $"{size}"));
        // The upper bound is one below page 0's full tile count at this zoom, so rendering that
        // whole page fails.
        Assert.InRange(cache.Loaded.Keys.Count(t => t.Zoom == 8), 1, TileGrid.TilesOf(0, SamplePdf.A4, 8).Count() - 1);
    }
}
