/*
 * Turns the state of a load, a failed download or a page position into the French text shown to
 * the reader. The Status overload for a load puts a recorded failure first, then download
 * progress, and leaves the rest to the overload for a bare state. A null result means there is
 * nothing to say.
 */
using Vitrine.Platform.Web;

namespace Vitrine.Desktop.Pdf;

/// <summary>What the viewer says to the reader.</summary>
public static class PdfTexts
{
    public const string Downloading = "Téléchargement du document…";
    public const string Opening = "Ouverture du document…";
    public const string Unreadable = "Document illisible";

    /// <summary>
    /// Ready and null both give null, so an open document shows no status.
    /// </summary>
    public static string? Status(PdfLoadState? state) => state switch
    {
        PdfLoadState.Downloading => Downloading,
        PdfLoadState.Opening => Opening,
        PdfLoadState.Unreadable => Unreadable,
        _ => null,
    };

    /// <summary>What a load shows: its state, the download's progress, or why the download failed.</summary>
    public static string? Status(PdfLoad? load) => load switch
    {
        { Failure: { } failure } => failure,
        { State: PdfLoadState.Downloading, Progress: var p } => Downloading + Amount(p),
        _ => Status(load?.State),
    };

    /// <summary>Why a download brought no document, in the reader's words.</summary>
    public static string DownloadFailure(DownloadResult result) => result switch
    {
        { Status: 404 or 410 } => $"Document introuvable sur le serveur (erreur {result.Status})",
        { Status: >= 400 } => $"Le serveur a refusé le document (erreur {result.Status})",
        { Unreachable: true } => "Serveur injoignable : le document n'a pas pu être téléchargé",
        _ => "Le document n'a pas pu être téléchargé",
    };

    /// <summary>
    /// A known fraction wins: 0.5 gives " 50 %". Otherwise the bytes received are shown, 2,500,000
    /// as " 2,5 Mo", and before the first byte nothing is added.
    /// </summary>
    private static string Amount(DownloadProgress progress) => progress switch
    {
        { Fraction: { } f } => $" {f * 100:0} %",
        { Received: > 0 and var bytes } => $" {bytes / 1e6:0.0} Mo".Replace('.', ','),
        _ => "",
    };

    /// <summary>
    /// Expects a page number counted from 1.
    /// </summary>
    public static string PageLabel(int current, int count) => $"Page {current} / {count}";
}
