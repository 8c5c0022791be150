/*
 * Feeds refusals to a StoreOutageLog and moves a fake clock by whole summary periods, so its timed
 * lines appear without real waiting. The captured entries are then checked in order: first
 * refusal, two summaries, end of outage, new outage.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Vitrine.Server.Hosting;

namespace Vitrine.Server.Tests;

public sealed class StoreOutageLogTests
{
    [Fact]
    public void An_outage_is_logged_once_then_summed_up_every_minute_until_a_minute_passes_without_refusal()
    {
        var clock = new FakeTimeProvider();
        var log = new CapturedLog();
        using var loggers = LoggerFactory.Create(logging => logging.AddProvider(log));
        using var outage = new StoreOutageLog(loggers.CreateLogger<StoreOutageLog>(), clock);

        // Only the first of the 1000 refusals is logged at once; the other 999 are left for the
        // first summary.
        for (var i = 0; i < 1000; i++) outage.Refused("/php/addStatApp.php", "Base de données indisponible : coupée");
        var first = Assert.Single(log.Entries);
        clock.Advance(StoreOutageLog.SummaryPeriod);
        outage.Refused("/sarvel/insertUser.php", "Base de données indisponible : toujours coupée");
        clock.Advance(StoreOutageLog.SummaryPeriod);
        // No refusal falls in this period, so it closes the outage with an Information line, and
        // the next refusal is logged in full again.
        clock.Advance(StoreOutageLog.SummaryPeriod);
        outage.Refused("/php/form.php", "Base de données indisponible : de nouveau");

        Assert.Equal(LogLevel.Warning, first.Level);
        Assert.Contains("/php/addStatApp.php : Base de données indisponible : coupée", first.Message);
        var lines = log.Entries.Skip(1).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Contains("999 requête(s)", lines[0].Message);
        Assert.Contains("1 requête(s)", lines[1].Message);
        Assert.Contains("toujours coupée", lines[1].Message);
        Assert.Equal(LogLevel.Information, lines[2].Level);
        Assert.Contains("/php/form.php : Base de données indisponible : de nouveau", lines[3].Message);
    }
}
