/*
 * Opens PDF files, renders page rectangles to pixels and extracts page text through PDFium, which
 * the constructor initialises and Dispose shuts down. OpenFile yields the handle that the other
 * methods take, and Adopt keeps it in a list until Close removes it, so that Dispose can close
 * what is left before the library goes. Render draws pages held by a page cache, which Close
 * empties of the document's entries first.
 */
using System.Runtime.InteropServices;
using Vitrine.Desktop.Pdf.Native;

namespace Vitrine.Desktop.Pdf;

/// <summary>Every PDFium call the viewer and the text index make. Lives on, and is only used from, the worker thread.</summary>
internal sealed class PdfEngine : IDisposable
{
    private readonly List<PdfDocumentHandle> open = new();
    private readonly PageCache pages = new();
    private readonly PixelBuffers buffers;

    public PdfEngine(PixelBuffers buffers)
    {
        this.buffers = buffers;
        PdfiumApi.FPDF_InitLibrary();
    }

    public PdfDocumentHandle OpenFile(string path) => Adopt(PdfiumApi.FPDF_LoadDocument(path, 0));

    /// <summary>Renders the tile's rectangle of the page, scaled to the tile's page size, on white.</summary>
    public RgbaBitmap Render(PdfDocumentHandle document, PageTile tile)
    {
        nint page = pages.Get(Checked(document), tile.Page);
        var (width, height) = (tile.Rect.Width, tile.Rect.Height);
        var pixels = buffers.Rent(width * height * 4);
        // PDFium writes straight into this managed array, so it must not move until the bitmap is
        // destroyed; hence the nested finally blocks, bitmap first, pin second.
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            nint bitmap = PdfiumApi.FPDFBitmap_CreateEx(width, height, PdfiumApi.BitmapBgra, pin.AddrOfPinnedObject(), width * 4);
            if (bitmap == 0) throw new InvalidOperationException($"PDFium refuse une image de {width}x{height}");
            try
            {
                _ = PdfiumApi.FPDFBitmap_FillRect(bitmap, 0, 0, width, height, PdfiumApi.OpaqueWhite);
                // The whole page is laid out at its scaled size and shifted so that the tile's
                // corner lands on 0,0: for a tile at X 512, the page starts at -512 and the
                // bitmap's edges clip the rest.
                PdfiumApi.FPDF_RenderPageBitmap(bitmap, page, -tile.Rect.X, -tile.Rect.Y, tile.PageWidth, tile.PageHeight, 0,
                    PdfiumApi.RenderAnnotations | PdfiumApi.RenderReverseByteOrder);
            }
            finally { PdfiumApi.FPDFBitmap_Destroy(bitmap); }
        }
        finally { pin.Free(); }
        return new RgbaBitmap(width, height, pixels);
    }

    /// <summary>The page's text in reading order; the page is loaded for this alone, so the viewer's cached pages stay.</summary>
    public unsafe string PageText(PdfDocumentHandle document, int index)
    {
        nint page = PdfiumApi.FPDF_LoadPage(Checked(document).Native, index);
        if (page == 0) return "";
        nint text = PdfiumApi.FPDFText_LoadPage(page);
        try
        {
            int count = text == 0 ? 0 : PdfiumApi.FPDFText_CountChars(text);
            if (count <= 0) return "";
            // One unit more than the count, for the terminating zero.
            var units = new char[count + 1];
            fixed (char* buffer = units)
            {
                int written = PdfiumApi.FPDFText_GetText(text, 0, count, buffer);
                // Drops the zero from the length: 5 characters give 6 written and a length of 5,
                // while 0 written gives -1, clamped to an empty string.
                return new string(buffer, 0, Math.Clamp(written - 1, 0, count));
            }
        }
        finally
        {
            if (text != 0) PdfiumApi.FPDFText_ClosePage(text);
            PdfiumApi.FPDF_ClosePage(page);
        }
    }

    public void Close(PdfDocumentHandle document)
    {
        if (document.IsClosed) return;
        // Cached pages belong to the document, so they are closed before it.
        pages.Forget(document);
        PdfiumApi.FPDF_CloseDocument(document.Native);
        document.IsClosed = true;
        open.Remove(document);
    }

    public void Dispose()
    {
        // Iterates over a copy, because Close removes from the list.
        foreach (var document in open.ToArray()) Close(document);
        PdfiumApi.FPDF_DestroyLibrary();
    }

    /// <summary>Reads the page sizes at once: the layout needs them all before anything is drawn.</summary>
    private PdfDocumentHandle Adopt(nint native)
    {
        if (native == 0) throw new PdfOpenException(LastError());
        var document = new PdfDocumentHandle(native, ReadPageSizes(native));
        // Listed before the page check, so that Close can undo everything for a document without
        // pages.
        open.Add(document);
        if (document.PageCount > 0) return document;
        Close(document);
        throw new PdfOpenException(PdfError.Page);
    }

    private static PageSize[] ReadPageSizes(nint native)
    {
        int count = Math.Max(0, PdfiumApi.FPDF_GetPageCount(native));
        var sizes = new PageSize[count];
        for (int i = 0; i < count; i++)
        {
            // One unreadable size discards them all; Adopt then sees no pages and refuses the
            // document.
            if (PdfiumApi.FPDF_GetPageSizeByIndex(native, i, out double width, out double height) == 0) return [];
            sizes[i] = new PageSize(width, height);
        }
        return sizes;
    }

    /// <summary>
    /// Stops a closed document's native handle from reaching PDFium.
    /// </summary>
    private static PdfDocumentHandle Checked(PdfDocumentHandle document) =>
        document.IsClosed ? throw new ObjectDisposedException(nameof(PdfDocumentHandle)) : document;

    private static PdfError LastError()
    {
        uint code = PdfiumApi.FPDF_GetLastError();
        return Enum.IsDefined(typeof(PdfError), (int)code) ? (PdfError)code : PdfError.Unknown;
    }
}
