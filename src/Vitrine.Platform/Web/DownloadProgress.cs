namespace Vitrine.Platform.Web;

/// <summary>
/// How far a download has come, written by the transfer off the UI thread and read by whoever draws it.
/// The two counters are read separately: a reader may see the byte count of one moment and the size of another.
/// </summary>
public sealed class DownloadProgress
{
    private long received, expected = -1;

    public long Received => Interlocked.Read(ref received);

    /// <summary>The size the answer announced; null until it came, or when it announced none.</summary>
    public long? Expected => Interlocked.Read(ref expected) is var e and >= 0 ? e : null;

    /// <summary>Between 0 and 1; null while the size is unknown.</summary>
    public double? Fraction => Expected is > 0 and var total ? Math.Clamp((double)Received / total, 0, 1) : null;

    internal void Announce(long? bytes) => Interlocked.Exchange(ref expected, bytes ?? -1);

    internal void Add(long bytes) => Interlocked.Add(ref received, bytes);
}
