using System.Globalization;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Scenario;

/// <summary>
/// A scripted run on a long list, the program as a process, headless: `click` on a category of 10,000 items
/// then `wait` (their thumbnails stored), against `wait` alone on the same data, in turn, 5 runs each.
/// Goal: at most 300 ms more.
/// </summary>
public static class ScenarioBench
{
    private const int Items = 10_000, Runs = 5;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-scenario-").FullName;
        try
        {
            using var server = new ContentServer(folder, BenchCatalogue.Document(tops: 1, seconds: 0, thirds: 0, itemsPerCategory: Items));
            var dataDir = Path.Combine(folder, "data");
            string[] arguments = ["--server", server.Address, "--data-dir", dataDir, "--Network:Reachable=true"];
            ScriptedProgram.Run(folder, "wait\n", arguments); // first start: the documents fetched and stored
            var thumbnail = CatalogueBench.NoisyJpeg(8 * 1024);
            for (int i = 0; i < 60; i++) File.WriteAllBytes(Path.Combine(dataDir, $"vignette{i}.jpg"), thumbnail);

            var waits = new List<double>();
            var clicks = new List<double>();
            for (int run = 0; run <= Runs; run++)
            {
                double wait = ScriptedProgram.Run(folder, "wait\n", arguments);
                double click = ScriptedProgram.Run(folder, "wait\nclick \"Gamme 0\"\nwait\n", arguments);
                if (run == 0) continue;
                waits.Add(wait);
                clicks.Add(click);
            }
            double more = Measure.Median(clicks) - Measure.Median(waits);
            return Goal.Report($"scénario « click » puis « wait » sur {Items:N0} éléments, programme entier",
                string.Create(CultureInfo.InvariantCulture, $"{Measure.Median(clicks):F0} ms contre {Measure.Median(waits):F0} ms pour « wait » seul : {more:F0} ms de plus"),
                "au plus 300 ms de plus", more <= 300) ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
