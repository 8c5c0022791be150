using Vitrine.Platform.Documents;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// The text of PDF files for the engine's document index, read by the viewer's own PDFium worker, asked for
/// at the first file read: a run with no PDF to index or show never loads the library.
/// </summary>
public sealed class PdfiumText(Func<PdfWorker> workerOf) : IPdfText
{
    public async Task<IReadOnlyList<string>?> PageTexts(string path, int maxPages)
    {
        var worker = workerOf();
        PdfDocumentHandle document;
        try { document = await worker.OpenFile(path); }
        catch (PdfOpenException) { return null; }
        try
        {
            var pages = new List<string>();
            for (int i = 0; i < Math.Min(document.PageCount, maxPages); i++) pages.Add(await worker.PageText(document, i));
            return pages;
        }
        finally
        {
            await worker.Close(document);
        }
    }
}
