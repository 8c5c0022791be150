namespace Vitrine.Desktop.Pdf;

/// <summary>
/// An open document as the UI thread sees it: its page sizes, and a token for the worker. The native
/// handle inside is only ever touched on the worker thread.
/// </summary>
public sealed class PdfDocumentHandle
{
    internal PdfDocumentHandle(nint native, IReadOnlyList<PageSize> pageSizes)
    {
        Native = native;
        PageSizes = pageSizes;
    }

    public IReadOnlyList<PageSize> PageSizes { get; }
    public int PageCount => PageSizes.Count;

    internal nint Native { get; }
    internal bool IsClosed { get; set; }
}
