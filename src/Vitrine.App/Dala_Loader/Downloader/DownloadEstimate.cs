using System.Globalization;
using Vitrine.Platform.Web;

namespace Vitrine.App;

/// <summary>
/// What a large walk still has to fetch, and how long it should take at the rate seen so far: shown on the
/// synchronisation screen when the files to download add up to more than <see cref="Threshold"/> bytes.
/// </summary>
internal sealed class DownloadEstimate
{
    public const long Threshold = 50_000_000;
    /// <summary>Bytes to have seen before the rate says anything, and how often the text changes.</summary>
    private const long RateAfter = 2_000_000;
    private const double RefreshSeconds = 0.5;

    private readonly long total;
    private readonly double started;
    private long done;
    private double shownAt = double.NegativeInfinity;
    private readonly List<DownloadProgress> current = new();

    private DownloadEstimate(long total, double started) => (this.total, this.started) = (total, started);

    public static DownloadEstimate? For(long toFetch, double now) => toFetch > Threshold ? new DownloadEstimate(toFetch, now) : null;

    /// <summary>The progress of a download that begins; several may be on their way at once.</summary>
    public DownloadProgress Started()
    {
        var progress = new DownloadProgress();
        current.Add(progress);
        return progress;
    }

    public void Done(DownloadProgress? progress, long bytes)
    {
        done += bytes;
        if (progress is not null) current.Remove(progress);
    }

    public string Text() => Megabytes(total) + " à télécharger";

    /// <summary>The text when it is time to change it, else null.</summary>
    public string? TextNow(double now)
    {
        if (now - shownAt < RefreshSeconds) return null;
        shownAt = now;
        long received = done + current.Sum(progress => progress.Received);
        long left = Math.Max(0, total - received);
        var text = Megabytes(left) + " à télécharger";
        double elapsed = now - started;
        if (received < RateAfter || elapsed <= 0) return text;
        return text + ", " + Duration(left / (received / elapsed));
    }

    private static string Megabytes(long bytes) =>
        Math.Ceiling(bytes / 1_000_000.0).ToString("N0", CultureInfo.GetCultureInfo("fr-FR")) + " Mo";

    private static string Duration(double seconds) => seconds switch
    {
        < 60 => "moins d'une minute",
        < 3600 => $"environ {Math.Ceiling(seconds / 60)} min",
        _ => $"environ {(int)(seconds / 3600)} h {(int)(seconds % 3600 / 60):00}",
    };
}
