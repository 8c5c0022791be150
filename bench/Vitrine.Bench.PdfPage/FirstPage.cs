using System.Diagnostics;
using Vitrine.Desktop.Pdf;

namespace Vitrine.Bench.PdfPage;

/// <summary>What the viewer does on opening a document: the file opened from disk, the first page rendered at 150 dpi.</summary>
public static class FirstPage
{
    private const float Dpi150 = 150f / 72;

    /// <summary>Opens, renders and closes; the time to the rendered page, in milliseconds. An A4 page at this
    /// resolution is one tile, as in the viewer.</summary>
    public static double OpenAndRender(string path)
    {
        var worker = PdfWorker.Shared;
        var clock = Stopwatch.StartNew();
        var document = worker.OpenFile(path).GetAwaiter().GetResult();
        foreach (var tile in TileGrid.TilesOf(0, document.PageSizes[0], Dpi150))
            worker.Render(document, tile).GetAwaiter().GetResult();
        double elapsed = clock.Elapsed.TotalMilliseconds;
        worker.Close(document).GetAwaiter().GetResult();
        return elapsed;
    }
}
