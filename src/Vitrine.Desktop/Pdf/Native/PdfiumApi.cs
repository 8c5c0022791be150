using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Pdf.Native;

/// <summary>
/// The few PDFium entry points the viewer and the text index need. PDFium is not thread-safe: only the
/// <see cref="PdfWorker"/> thread may call these.
/// </summary>
internal static partial class PdfiumApi
{
    private const string Library = "pdfium";

    public const int BitmapBgra = 4;
    public const int RenderAnnotations = 0x01;
    /// <summary>Writes the BGRA bitmap as R, G, B, A bytes: the layout textures take.</summary>
    public const int RenderReverseByteOrder = 0x10;
    public const uint OpaqueWhite = 0xFFFFFFFF;

    [LibraryImport(Library)]
    public static partial void FPDF_InitLibrary();

    [LibraryImport(Library)]
    public static partial void FPDF_DestroyLibrary();

    /// <summary>The path is passed as UTF-8 bytes, which is how PDFium opens it on Linux.</summary>
    [LibraryImport(Library)]
    public static partial nint FPDF_LoadDocument([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint password);

    [LibraryImport(Library)]
    public static partial void FPDF_CloseDocument(nint document);

    [LibraryImport(Library)]
    public static partial uint FPDF_GetLastError();

    [LibraryImport(Library)]
    public static partial int FPDF_GetPageCount(nint document);

    [LibraryImport(Library)]
    public static partial int FPDF_GetPageSizeByIndex(nint document, int index, out double width, out double height);

    [LibraryImport(Library)]
    public static partial nint FPDF_LoadPage(nint document, int index);

    [LibraryImport(Library)]
    public static partial void FPDF_ClosePage(nint page);

    [LibraryImport(Library)]
    public static partial nint FPDFText_LoadPage(nint page);

    [LibraryImport(Library)]
    public static partial void FPDFText_ClosePage(nint textPage);

    [LibraryImport(Library)]
    public static partial int FPDFText_CountChars(nint textPage);

    /// <summary>Writes <paramref name="count"/> UTF-16 units and a terminating zero; returns the units written, the zero included.</summary>
    [LibraryImport(Library)]
    public static unsafe partial int FPDFText_GetText(nint textPage, int start, int count, char* result);

    [LibraryImport(Library)]
    public static partial nint FPDFBitmap_CreateEx(int width, int height, int format, nint firstScan, int stride);

    [LibraryImport(Library)]
    public static partial int FPDFBitmap_FillRect(nint bitmap, int left, int top, int width, int height, uint color);

    [LibraryImport(Library)]
    public static partial void FPDFBitmap_Destroy(nint bitmap);

    [LibraryImport(Library)]
    public static partial void FPDF_RenderPageBitmap(nint bitmap, nint page, int startX, int startY, int sizeX, int sizeY, int rotate, int flags);
}
