using Vitrine.Platform.Documents;

namespace Vitrine.Desktop.Pdf;

/// <summary>The text of PDF files for the engine's document index, read by the viewer's own PDFium worker.</summary>
public sealed class PdfiumText(PdfWorker worker) : IPdfText
{
    public async Task<IReadOnlyList<string>?> PageTexts(string path, int maxPages)
    {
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
