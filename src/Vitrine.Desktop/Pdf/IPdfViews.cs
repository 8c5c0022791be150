using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Pdf;

/// <summary>The document view shown for a PDF panel, for input that scrolls or zooms it under the pointer.</summary>
public interface IPdfViews
{
    PdfDocumentView? ViewOf(PdfPanel panel);
}
