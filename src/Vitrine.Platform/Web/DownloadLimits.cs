namespace Vitrine.Platform.Web;

/// <summary>
/// How long a download may take and how much disk it may reserve, from the size the file list gives and
/// what the server announces, whichever is smaller: a server can trickle or lie about a length.
/// </summary>
/// <param name="Stall">Longest wait for the next bytes.</param>
/// <param name="Minimum">Every download's allowance, whatever its size.</param>
/// <param name="BytesPerSecond">The slowest rate a download is allowed beyond <paramref name="Minimum"/>.</param>
public sealed record DownloadLimits(TimeSpan Stall, TimeSpan Minimum, long BytesPerSecond)
{
    /// <summary>What may be reserved beyond the listed size, which is rounded to the KiB.</summary>
    private const long Margin = 64 * 1024;

    /// <summary>The longest delay a timer takes (about 24 days).</summary>
    private static readonly TimeSpan Longest = TimeSpan.FromMilliseconds(int.MaxValue - 1);

    /// <summary>
    /// The minimum, plus at the slowest rate the smaller of the listed size and the announced length (either
    /// when only one is known): a file listed large but announced small gets the small one's time.
    /// </summary>
    public TimeSpan DeadlineFor(long? listedBytes, long? announcedBytes)
    {
        long bytes = listedBytes is { } listed && announcedBytes is { } announced ? Math.Min(listed, announced) : listedBytes ?? announcedBytes ?? 0;
        double seconds = Minimum.TotalSeconds + (double)Math.Max(0, bytes) / Math.Max(1, BytesPerSecond);
        return seconds < Longest.TotalSeconds ? TimeSpan.FromSeconds(seconds) : Longest;
    }

    /// <summary>
    /// Space to reserve for the file: the announced length, at most the listed size and its margin,
    /// and nothing when that would not fit in the free space (or nothing is listed).
    /// </summary>
    public static long PreallocationFor(long? announcedBytes, long? listedBytes, long freeBytes)
    {
        if (announcedBytes is not > 0 || listedBytes is null) return 0;
        long size = Math.Min(announcedBytes.Value, listedBytes.Value + Margin);
        return size < freeBytes ? size : 0;
    }
}
