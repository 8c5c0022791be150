/*
 * Exercises PdfWorker.Shared on small files written by SamplePdf: opening, rendering whole pages
 * and tiles, closing and cancelling. One worker serves all these tests, and its requests return
 * tasks. PdfFixtures.Wait blocks on them and rethrows the original exception unwrapped, which is
 * why Assert.Throws can name the worker's own exception types.
 */
using Vitrine.Desktop.Pdf;
using static Vitrine.Desktop.Tests.Pdf.PdfFixtures;

namespace Vitrine.Desktop.Tests.Pdf;

public sealed class PdfWorkerTests
{
    private static readonly PdfWorker Worker = PdfWorker.Shared;

    [Fact]
    public void Opening_reads_every_page_size()
    {
        var document = OpenBytes(SamplePdf.Create([SamplePdf.A4, SamplePdf.Letter, SamplePdf.A5Landscape]));

        Assert.Equal(3, document.PageCount);
        Assert.Equal([SamplePdf.A4, SamplePdf.Letter, SamplePdf.A5Landscape], document.PageSizes.Select(Rounded));
        // Wait needs a Task<T>, so ContinueWith gives the closing task a result.
        Wait(Worker.Close(document).ContinueWith(_ => true));
    }

    [Fact]
    public void A_page_renders_to_rgba_at_150_dpi_with_its_content_in_place()
    {
        var document = OpenBytes(SamplePdf.Create(2, SamplePdf.A4));
        var tile = TileGrid.TilesOf(1, SamplePdf.A4, 150f / 72).Single();

        var bitmap = Wait(Worker.Render(document, tile));

        // 595.28 × 150 / 72 = 1240.2 and 841.89 × 150 / 72 = 1753.9, rounded to whole pixels.
        Assert.Equal((1240, 1754), (bitmap.Width, bitmap.Height));
        // (36 + 50) × 150 / 72 = 179; one number serves for both x and y because the square is as
        // far from the top as from the left.
        int squareCentre = (int)((SamplePdf.SquareLeft + SamplePdf.SquareSide / 2) * 150 / 72);
        Assert.Equal((255, 0, 0, 255), Pixel(bitmap, squareCentre, squareCentre)); // R first: the byte order is reversed
        Assert.Equal((255, 255, 255, 255), Pixel(bitmap, bitmap.Width - 5, bitmap.Height - 5));
        // Green is low in the black text and in the red square, so both count; the upper bound is
        // 1240 × 1754 / 4 = 543,740 pixels.
        int dark = Enumerable.Range(0, bitmap.Width * bitmap.Height).Count(i => bitmap.Pixels[i * 4 + 1] < 128);
        Assert.InRange(dark, 10_000, bitmap.Width * bitmap.Height / 4); // the text, not an empty or black sheet
    }

    [Fact]
    public void A_tile_holds_exactly_its_part_of_the_whole_page()
    {
        var document = OpenBytes(SamplePdf.Create(1, SamplePdf.A4));
        var whole = TileGrid.TilesOf(0, SamplePdf.A4, 1).Single();
        // This part takes in the square's lower right corner and the start of the title, so a
        // shifted tile would not match.
        var part = whole with { Rect = new PixelRect(120, 10, 200, 150) };

        var page = Wait(Worker.Render(document, whole));
        var tile = Wait(Worker.Render(document, part));

        // Row y of the tile is compared with row y + 10 of the page, from pixel 120 on, 200 × 4 =
        // 800 bytes at a time.
        for (int y = 0; y < part.Rect.Height; y++)
            Assert.Equal(
                page.Pixels.AsSpan(((y + part.Rect.Y) * page.Width + part.Rect.X) * 4, part.Rect.Width * 4).ToArray(),
                tile.Pixels.AsSpan(y * tile.Width * 4, tile.Width * 4).ToArray());
    }

    /// <summary>
    /// The last case is a well-formed PDF with an empty page list, so it fails with Page and not
    /// Format.
    /// </summary>
    public static TheoryData<string, byte[], PdfError> UnreadableFiles => new()
    {
        { "empty", [], PdfError.Format },
        { "not a PDF", "<html>pas un document</html>"u8.ToArray(), PdfError.Format },
        { "header only", "%PDF-1.4\n"u8.ToArray(), PdfError.Format },
        { "no page", SamplePdf.Create([]), PdfError.Page },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_fails_to_open_and_the_worker_goes_on(string why, byte[] content, PdfError error)
    {
        using var folder = new TempFolder();
        var path = Path.Join(folder.Path, "doc.pdf");
        File.WriteAllBytes(path, content);

        var failure = Assert.Throws<PdfOpenException>(() => Wait(Worker.OpenFile(path)));

        Assert.True(error == failure.Error, $"{why}: {failure.Error}");
        Assert.Equal(1, OpenBytes(SamplePdf.Create(1, SamplePdf.A4)).PageCount);
    }

    [Fact]
    public void A_missing_file_is_a_file_error()
    {
        var failure = Assert.Throws<PdfOpenException>(() => Wait(Worker.OpenFile("/nonexistent/vitrine/doc.pdf")));
        Assert.Equal(PdfError.File, failure.Error);
    }

    [Fact]
    public void A_closed_document_renders_no_more()
    {
        var document = OpenBytes(SamplePdf.Create(1, SamplePdf.A4));
        Wait(Worker.Close(document).ContinueWith(_ => true));

        var tile = TileGrid.TilesOf(0, SamplePdf.A4, 1).Single();
        Assert.Throws<ObjectDisposedException>(() => Wait(Worker.Render(document, tile)));
    }

    [Fact]
    public void A_request_cancelled_before_its_turn_is_skipped()
    {
        var document = OpenBytes(SamplePdf.Create(1, SamplePdf.A4));
        var tile = TileGrid.TilesOf(0, SamplePdf.A4, 1).Single();

        // The token is cancelled before the call, so the outcome does not depend on how fast the
        // worker is.
        var render = Worker.Render(document, tile, new CancellationToken(canceled: true));

        Assert.Throws<TaskCanceledException>(() => Wait(render));
    }

    /// <summary>
    /// Absorbs small conversion differences in the sizes read back, so they compare equal to
    /// SamplePdf's two-decimal constants.
    /// </summary>
    private static PageSize Rounded(PageSize size) => new(Math.Round(size.Width, 2), Math.Round(size.Height, 2));
}
