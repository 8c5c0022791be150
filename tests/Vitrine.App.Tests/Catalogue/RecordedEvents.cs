using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The usage events the test's server recorded, as it decoded them, oldest first.</summary>
public static class RecordedEvents
{
    public static List<(string Mail, string Type)> Of(AppRun run) =>
        [.. ServerDatabase.Rows(run, "SELECT mail, type FROM usage_events ORDER BY id").Select(r => (r[0], r[1]))];
}
