using System.Diagnostics;
using Vitrine.Bench.Common;
using Vitrine.Platform.Runner;

namespace Vitrine.Bench.Catalogue;

/// <summary>
/// A scripted opening ("click" then "wait") of a category of 10,000 tiles whose thumbnails come from a catalogue
/// server on this machine, 60 JPEG pictures of 60 KiB each answered after 20 ms, as a distant server would:
/// under 1 s to the end of "wait", every tile in view showing its thumbnail. The stage is laid out as the
/// program's are, so the list builds the tiles near its view. Then the same opening in a new run over the same
/// cache folder: revalidations only, every answer a 304 without a body.
/// </summary>
public static class ThumbnailCacheBench
{
    private const int Tiles = 10_000, Pictures = 60;
    private static readonly TimeSpan Latency = TimeSpan.FromMilliseconds(20);

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-thumbnails-").FullName;
        try
        {
            var files = Directory.CreateDirectory(Path.Combine(folder, "content", "files")).FullName;
            var jpeg = CatalogueBench.NoisyJpeg(60 * 1024);
            for (int i = 0; i < Pictures; i++) File.WriteAllBytes(Path.Combine(files, $"vignette{i}.jpg"), jpeg);
            var answers = new Answers();
            var options = new Vitrine.Server.Options.ServerOptions(Path.Combine(folder, "content"), Path.Combine(folder, "records.db"))
            {
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
                BeforeResponse = answers.Count,
            };
            var server = Vitrine.Server.CatalogueServer.StartAsync(options).GetAwaiter().GetResult();
            try
            {
                var pictures = Path.Combine(folder, "pictures");
                var (first, firstShown) = Opening(server.BaseAddress, pictures, "première ouverture");
                var firstAnswers = answers.TakeAll();
                var (second, secondShown) = Opening(server.BaseAddress, pictures, "seconde ouverture");
                var secondAnswers = answers.TakeAll();
                bool fast = Goal.Report($"ouverture scriptée de {Tiles:N0} vignettes venues du serveur ({Pictures} images, {Latency.TotalMilliseconds:F0} ms de latence)",
                    $"{first:F0} ms, {firstAnswers.Describe()}" + (firstShown ? "" : " (vignettes absentes)"), "moins de 1000 ms", firstShown && first < 1000);
                bool revalidated = Goal.Report("seconde ouverture, nouvelle exécution sur le même cache",
                    $"{second:F0} ms, {secondAnswers.Describe()}" + (secondShown ? "" : " (vignettes absentes)"),
                    "des revalidations seulement, aucun octet de corps", secondShown && secondAnswers.BodyBytes == 0 && secondAnswers.Full == 0);
                return fast && revalidated ? 0 : 1;
            }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>A new run: the catalogue built, then "click" and "wait" timed; whether every tile then shows its thumbnail.</summary>
    private static (double Milliseconds, bool Shown) Opening(Uri server, string pictures, string label)
    {
        using var bench = new BenchCatalogue(server, pictures);
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 1, seconds: 0, thirds: 0, itemsPerCategory: Tiles));
        bench.Catalogue.XMLMenuOffline();
        // A frame as the program's headless runs have them, laid out: the list then builds the tiles near its view.
        var driver = new HeadlessDriver(bench.Stage);
        driver.RunFrame();
        using var runner = new ScenarioRunner(driver, Stream.Null, Console.Error);
        var clock = Stopwatch.StartNew();
        var code = runner.Run(["click \"Gamme 0\""]);
        var click = clock.Elapsed.TotalMilliseconds;
        code |= runner.Run(["wait"]);
        var elapsed = clock.Elapsed.TotalMilliseconds;
        Goal.Note($"{label}, le clic seul (avant « wait »)", $"{click:F0} ms");
        var list = bench.Catalogue.Container[1];
        bool shown = code == 0 && list.BuiltChildren.Count + list.LaterCount == Tiles && ScaleBench.InViewShowPictures(list);
        return (elapsed, shown);
    }

    /// <summary>The server's thumbnail answers, counted as they start, each held back by the latency first.</summary>
    private sealed class Answers
    {
        private readonly object gate = new();
        private int full, notModified;
        private long bodyBytes;

        public async Task Count(Microsoft.AspNetCore.Http.HttpContext context)
        {
            if (!context.Request.Path.StartsWithSegments("/brelo/datas_STR")) return;
            context.Response.OnStarting(() =>
            {
                lock (gate)
                {
                    if (context.Response.StatusCode == 304) notModified++;
                    else full++;
                    bodyBytes += context.Response.ContentLength ?? 0;
                }
                return Task.CompletedTask;
            });
            await Task.Delay(Latency);
        }

        public Tally TakeAll()
        {
            lock (gate)
            {
                var tally = new Tally(full, notModified, bodyBytes);
                (full, notModified, bodyBytes) = (0, 0, 0);
                return tally;
            }
        }
    }

    private sealed record Tally(int Full, int NotModified, long BodyBytes)
    {
        public string Describe() => $"{Full} réponses entières ({BodyBytes / 1024:N0} Kio de corps), {NotModified} « 304 »";
    }
}
