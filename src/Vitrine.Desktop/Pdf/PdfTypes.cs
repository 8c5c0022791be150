namespace Vitrine.Desktop.Pdf;

/// <summary>A page's size in PDF points (1/72 inch).</summary>
/// <remarks>A class, as <see cref="PageTile"/> is: the framework's collections and queries over the document's
/// page sizes then run its own precompiled code instead of code compiled on a document's first open.</remarks>
public sealed record PageSize(double Width, double Height);

/// <summary>A rectangle in whole pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>Pixels as R, G, B, A bytes, row after row, no padding, from the start of a buffer that may be longer.</summary>
public sealed record RgbaBitmap(int Width, int Height, byte[] Pixels);

/// <summary>Why PDFium refused a document, with its own codes.</summary>
public enum PdfError
{
    Unknown = 1,
    File = 2,
    Format = 3,
    Password = 4,
    Security = 5,
    Page = 6,
}

public sealed class PdfOpenException(PdfError error) : Exception($"le document ne s'ouvre pas ({error})")
{
    public PdfError Error { get; } = error;
}
