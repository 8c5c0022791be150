using Vitrine.Desktop.Pdf.Native;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// The last few loaded pages, so that the tiles of one page, and the two pages a viewport usually
/// straddles, do not parse the same content again. Worker thread only.
/// </summary>
internal sealed class PageCache
{
    private const int Capacity = 4;
    private readonly LinkedList<Entry> recent = new();

    public nint Get(PdfDocumentHandle document, int index)
    {
        for (var node = recent.First; node is not null; node = node.Next)
        {
            if (node.Value.Document != document || node.Value.Index != index) continue;
            recent.Remove(node);
            recent.AddFirst(node);
            return node.Value.Page;
        }
        return Load(document, index);
    }

    public void Forget(PdfDocumentHandle document)
    {
        for (var node = recent.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value.Document == document) Drop(node);
            node = next;
        }
    }

    private nint Load(PdfDocumentHandle document, int index)
    {
        if ((uint)index >= (uint)document.PageCount) throw new ArgumentOutOfRangeException(nameof(index));
        nint page = PdfiumApi.FPDF_LoadPage(document.Native, index);
        if (page == 0) throw new PdfOpenException(PdfError.Page);
        recent.AddFirst(new Entry(document, index, page));
        if (recent.Count > Capacity) Drop(recent.Last!);
        return page;
    }

    private void Drop(LinkedListNode<Entry> node)
    {
        PdfiumApi.FPDF_ClosePage(node.Value.Page);
        recent.Remove(node);
    }

    /// <summary>A class, not a tuple: the list's code for reference types comes precompiled with the framework.</summary>
    private sealed record Entry(PdfDocumentHandle Document, int Index, nint Page);
}
