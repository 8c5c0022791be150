using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Pdf.Native;

/// <summary>
/// The few PDFium entry points the viewer and the text index need. PDFium is not thread-safe: only the
/// <see cref="PdfWorker"/> thread may call these.
/// </summary>
internal static class PdfiumApi
{
    private const string Library = "pdfium";

    public const int BitmapBgra = 4;
    public const int RenderAnnotations = 0x01;
    /// <summary>Writes the BGRA bitmap as R, G, B, A bytes: the layout textures take.</summary>
    public const int RenderReverseByteOrder = 0x10;
    public const uint OpaqueWhite = 0xFFFFFFFF;

    [DllImport(Library)]
    public static extern void FPDF_InitLibrary();

    [DllImport(Library)]
    public static extern void FPDF_DestroyLibrary();

    /// <summary>The path is passed as UTF-8 bytes, which is how PDFium opens it on Linux.</summary>
    [DllImport(Library)]
    public static extern nint FPDF_LoadDocument([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint password);

    [DllImport(Library)]
    public static extern void FPDF_CloseDocument(nint document);

    [DllImport(Library)]
    public static extern uint FPDF_GetLastError();

    [DllImport(Library)]
    public static extern int FPDF_GetPageCount(nint document);

    [DllImport(Library)]
    public static extern int FPDF_GetPageSizeByIndex(nint document, int index, out double width, out double height);

    [DllImport(Library)]
    public static extern nint FPDF_LoadPage(nint document, int index);

    [DllImport(Library)]
    public static extern void FPDF_ClosePage(nint page);

    [DllImport(Library)]
    public static extern nint FPDFText_LoadPage(nint page);

    [DllImport(Library)]
    public static extern void FPDFText_ClosePage(nint textPage);

    [DllImport(Library)]
    public static extern int FPDFText_CountChars(nint textPage);

    /// <summary>Writes <paramref name="count"/> UTF-16 units and a terminating zero; returns the units written, the zero included.</summary>
    [DllImport(Library)]
    public static extern unsafe int FPDFText_GetText(nint textPage, int start, int count, char* result);

    [DllImport(Library)]
    public static extern nint FPDFBitmap_CreateEx(int width, int height, int format, nint firstScan, int stride);

    [DllImport(Library)]
    public static extern int FPDFBitmap_FillRect(nint bitmap, int left, int top, int width, int height, uint color);

    [DllImport(Library)]
    public static extern void FPDFBitmap_Destroy(nint bitmap);

    [DllImport(Library)]
    public static extern void FPDF_RenderPageBitmap(nint bitmap, nint page, int startX, int startY, int sizeX, int sizeY, int rotate, int flags);
}
