using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Web;

namespace Vitrine.Desktop.Pdf;

public enum PdfLoadState { Downloading, Opening, Ready, Unreadable }

/// <summary>
/// One source's way to an open document: a file of the data directory is opened from disk; a web
/// address is first downloaded whole into a temporary file (a truncated file may still half open), never
/// into the data directory. Polled from the UI thread; anything that goes wrong ends in
/// <see cref="PdfLoadState.Unreadable"/>, with <see cref="Failure"/> saying why when the download failed.
/// </summary>
public sealed class PdfLoad : IDisposable
{
    private readonly PdfWorker worker;
    private readonly string? downloadPath;
    private Task<DownloadResult>? download;
    private Task<PdfDocumentHandle>? opening;

    public PdfLoad(PdfSource source, PdfWorker worker, DataDir data, IWebClient web)
    {
        this.worker = worker;
        if (!source.IsUrl) Open(LocalPath(data, source.Value));
        else if (IsWebAddress(source.Value))
        {
            downloadPath = Path.Combine(Path.GetTempPath(), $"vitrine-{Guid.NewGuid():N}.pdf");
            download = web.Download(source.Value, downloadPath, progress: Progress);
            State = PdfLoadState.Downloading;
        }
        else State = PdfLoadState.Unreadable;
        Update();
    }

    public PdfLoadState State { get; private set; }
    public DownloadProgress Progress { get; } = new();
    /// <summary>Why the download failed, for the reader; null when it did not (an unreadable file says so itself).</summary>
    public string? Failure { get; private set; }
    public PdfDocumentHandle? Document { get; private set; }

    /// <summary>Moves on when the download or the opening has finished.</summary>
    public void Update()
    {
        if (State == PdfLoadState.Downloading && download!.IsCompleted)
        {
            if (download.Result.Succeeded) Open(downloadPath);
            else
            {
                Failure = PdfTexts.DownloadFailure(download.Result);
                State = PdfLoadState.Unreadable;
            }
        }
        if (State == PdfLoadState.Opening && opening!.IsCompleted)
        {
            Document = opening.IsCompletedSuccessfully ? opening.Result : null;
            State = Document is null ? PdfLoadState.Unreadable : PdfLoadState.Ready;
        }
    }

    /// <summary>Waits, at most <paramref name="budget"/>, for the document to open, then moves on.</summary>
    public void WaitForOpening(TimeSpan budget)
    {
        if (State != PdfLoadState.Opening || budget <= TimeSpan.Zero) return;
        try { opening!.Wait(budget); }
        catch (AggregateException) { } // an unreadable file: Update says so
        Update();
    }

    /// <summary>Closes the document and removes the downloaded file, once whatever is under way has finished.</summary>
    public void Dispose() => _ = ReleaseWhenSettled();

    private void Open(string? path)
    {
        if (path is null) { State = PdfLoadState.Unreadable; return; }
        opening = worker.OpenFile(path);
        State = PdfLoadState.Opening;
    }

    private async Task ReleaseWhenSettled()
    {
        if (download is not null) await download.ConfigureAwait(false);
        if (opening is not null)
        {
            try { await worker.Close(await opening.ConfigureAwait(false)).ConfigureAwait(false); }
            catch (Exception) { } // nothing was opened, or the worker has already ended and closed it
        }
        if (downloadPath is not null) TryDelete(downloadPath);
    }

    /// <summary>A name the data directory refuses (a path, "..") designates no document.</summary>
    private static string? LocalPath(DataDir data, string name)
    {
        try { return data.PathOf(name); }
        catch (ArgumentException) { return null; }
    }

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
