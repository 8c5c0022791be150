namespace Vitrine.Desktop.Pdf;

/// <summary>What the viewer says to the reader.</summary>
public static class PdfTexts
{
    public const string Downloading = "Téléchargement du document…";
    public const string Opening = "Ouverture du document…";
    public const string Unreadable = "Document illisible";

    public static string? Status(PdfLoadState? state) => state switch
    {
        PdfLoadState.Downloading => Downloading,
        PdfLoadState.Opening => Opening,
        PdfLoadState.Unreadable => Unreadable,
        _ => null,
    };

    public static string PageLabel(int current, int count) => $"Page {current} / {count}";
}
