using Vitrine.Desktop.Pdf;

namespace Vitrine.Bench.PdfPage;

/// <summary>What the viewer does on opening a document: the file opened from disk, the first page rendered at 150 dpi.</summary>
public static class FirstPage
{
    private const float Dpi150 = 150f / 72;

    /// <summary>
    /// Opens and renders; an A4 page at this resolution is one tile, as in the viewer. The document stays
    /// open, as it does while the viewer shows it: the caller closes it, or a process that ends with it
    /// leaves that to the system.
    /// </summary>
    public static PdfDocumentHandle OpenAndRender(string path)
    {
        var worker = PdfWorker.Shared;
        var document = worker.OpenFile(path).GetAwaiter().GetResult();
        foreach (var tile in TileGrid.TilesOf(0, document.PageSizes[0], Dpi150))
            worker.Render(document, tile).GetAwaiter().GetResult();
        return document;
    }
}
