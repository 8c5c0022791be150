/*
 * Checks two pure calculations: how many bytes to reserve on disk before a download, and how long
 * a download may last. Neither needs a server or a stage, so the cases are plain inputs and
 * expected numbers.
 */
using Vitrine.Platform.Web;

namespace Vitrine.Platform.Tests.Web;

public class DownloadLimitsTests
{
    /// <summary>The announced length, bounded by the listed size and its 64 KiB margin, and only when it fits.</summary>
    [Theory]
    [InlineData(1024L, 1024L, 1L << 40, 1024L)]
    [InlineData(10_000_000_000L, 1024L, 1L << 40, 1024L + 65536)]
    [InlineData(10_000_000_000L, null, 1L << 40, 0L)]
    [InlineData(null, 1024L, 1L << 40, 0L)]
    [InlineData(-5L, 1024L, 1L << 40, 0L)]
    [InlineData(5_000_000L, 5_000_000L, 4_000_000L, 0L)]
    public void Preallocation_trusts_the_list_over_the_server_and_never_the_whole_free_space(long? announced, long? listed, long free, long expected) =>
        Assert.Equal(expected, DownloadLimits.PreallocationFor(announced, listed, free));

    [Fact]
    public void The_deadline_is_the_minimum_plus_the_smaller_known_size_at_the_slowest_rate_and_never_past_a_timer_limit()
    {
        var limits = new DownloadLimits(TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(30), 64 * 1024);

        Assert.Equal(TimeSpan.FromSeconds(30), limits.DeadlineFor(0, null));
        // 10 MiB at 64 KiB a second takes 160 s, added to the 30 s minimum. When both sizes are
        // known, the next two lines show the smaller one deciding, whichever argument holds it.
        Assert.Equal(TimeSpan.FromSeconds(30 + 160), limits.DeadlineFor(10 * 1024 * 1024, null));
        Assert.Equal(TimeSpan.FromSeconds(30 + 1), limits.DeadlineFor(10 * 1024 * 1024, 64 * 1024));
        Assert.Equal(TimeSpan.FromSeconds(30 + 1), limits.DeadlineFor(64 * 1024, 10 * 1024 * 1024));
        Assert.Equal(TimeSpan.FromSeconds(31), limits.DeadlineFor(null, 64 * 1024));
        // long.MaxValue bytes at this rate is 2^47 s, more than a TimeSpan can hold, so the
        // expected value is the ceiling of about 24.8 days.
        Assert.Equal(TimeSpan.FromMilliseconds(int.MaxValue - 1), limits.DeadlineFor(long.MaxValue, null));
    }
}
