using System.Diagnostics;
using System.Xml.Linq;
using Raylib_cs;
using Vitrine.Bench.Common;
using Vitrine.Desktop;
using Vitrine.Desktop.Cli;
using Vitrine.Platform.Nodes;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Storage;

namespace Vitrine.Bench.Startup;

/// <summary>
/// Launch to the catalogue against a loopback server: 1,000 items in 40 categories, open mode, the stored
/// data already current (versions equal). The program as a whole process in its window (run under xvfb-run),
/// from launch to the exit of a scenario that waits for the catalogue, against a process that opens an empty
/// Raylib-cs window, draws one frame and closes it. Goal: at most 300 ms more. In this process, once warm,
/// the headless launch is printed beside an empty stage's.
/// </summary>
public static class StartupBench
{
    private const int Runs = 15, ProcessRuns = 5;
    private const int TopCategories = 10, SubCategories = 3, ItemsPerCategory = 25;
    /// <summary>
    /// 10 * (1 + 3) = 40 categories, each with 25 items, give the 1,000 items.
    /// </summary>
    private const int Categories = TopCategories * (1 + SubCategories);

    public static int Run()
    {
        if (Display.Missing()) return 2;
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-startup-").FullName;
        try
        {
            using var server = new ContentServer(folder, Catalogue());
            var dataDir = Path.Combine(folder, "data");
            Launch(server.Address, dataDir); // first start: fetches and stores the documents

            var launch = Median(Runs, () => Launch(server.Address, dataDir));
            var empty = Median(Runs, EmptyStage);
            Console.WriteLine($"in process, warm: launch to catalogue {launch:F1} ms, empty stage {empty:F2} ms, difference {launch - empty:F1} ms");

            string[] arguments = ["--server", server.Address, "--data-dir", dataDir, "--Network:Reachable=true"];
            var programLaunch = Median(ProcessRuns, () => ScriptedProgram.Run(folder, "wait\n", arguments, headless: false));
            var emptyWindow = Median(ProcessRuns, () => ScriptedProgram.Timed(
                new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll"), "empty-window" } }));
            return Vitrine.Bench.Common.Goal.Report("démarrage jusqu'au catalogue de 1 000 éléments, programme entier, fenêtre",
                $"{programLaunch:F0} ms contre {emptyWindow:F0} ms pour une fenêtre Raylib-cs vide : {programLaunch - emptyWindow:F0} ms de plus",
                "au plus 300 ms de plus", programLaunch - emptyWindow <= 300) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The anchor, in its own process: an empty Raylib-cs window, one frame drawn, closed.</summary>
    public static int EmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 800, "Vitrine");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>From nothing to the category tree built and nothing left in flight.</summary>
    private static void Launch(string server, string dataDir)
    {
        var options = new Options { Headless = true, DataDir = dataDir, Server = server, SettingArgs = ["--Network:Reachable=true"] };
        using var host = AppHost.Create(options, new Dictionary<string, string?>());
        var stage = host.Stage;
        var deadline = Stopwatch.StartNew();
        do
        {
            stage.RunFrame(1f / 60f);
            if (stage.IsIdle) break;
            stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(5));
        } while (deadline.Elapsed < TimeSpan.FromSeconds(30));
        var built = stage.AllNamed("MenuColumn")[0].ChildCount - 1; // after its header
        if (built < Categories) throw new InvalidOperationException($"catalogue incomplet : {built} catégories sur {Categories}");
    }

    private static void EmptyStage()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-empty-").FullName;
        // The services are disposed before the folder they use is deleted. Making and deleting
        // that folder falls within the timed action.
        using (var services = new PlatformServices(new DataDir(folder), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog()))
            new Stage(services).RunFrame(1f / 60f);
        Directory.Delete(folder, recursive: true);
    }

    private static double Median(int runs, Action run) => Median(runs, () => Measure.Time(run));

    private static double Median(int runs, Func<double> run) => Measure.Median(Enumerable.Range(0, runs).Select(_ => run()).ToList());

    private static string Catalogue()
    {
        int id = 0;
        XElement Items() => new("items", Enumerable.Range(0, ItemsPerCategory).Select(_ => ++id).Select(n =>
            new XElement("data", new XAttribute("type", "pdf"), new XAttribute("date", "2025"), new XAttribute("url", $"doc{n}.pdf"),
                new XAttribute("stb", $"doc{n}.jpg"), new XAttribute("id", n), new XAttribute("name", $"Document {n}"), $"Document {n}")));
        var categories = Enumerable.Range(1, TopCategories).Select(t => new XElement("cat",
            new XAttribute("name", $"Gamme{t}"), new XAttribute("auth", ""), Items().Elements(),
            Enumerable.Range(1, SubCategories).Select(s => new XElement("cat_sub", new XAttribute("name", $"Gamme{t}-{s}"), Items().Elements()))));
        return new XElement("xml", new XElement("meta", categories)).ToString(SaveOptions.DisableFormatting);
    }
}
