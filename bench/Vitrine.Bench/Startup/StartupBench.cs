using System.Diagnostics;
using System.Xml.Linq;
using Microsoft.Extensions.Logging;
using Vitrine.Desktop;
using Vitrine.Desktop.Cli;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Storage;
using Vitrine.Server;

namespace Vitrine.Bench.Startup;

/// <summary>
/// Launch to the catalogue, headless, against a loopback server: 1,000 items in 40 categories, open
/// mode, the stored data already current (versions equal). Compared with an empty stage, in this
/// process once warm and as whole processes (JIT included). Goal: at most 300 ms more.
/// </summary>
public static class StartupBench
{
    private const int Runs = 15, ProcessRuns = 5;
    private const int TopCategories = 10, SubCategories = 3, ItemsPerCategory = 25;
    private const int Categories = TopCategories * (1 + SubCategories);

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-startup-").FullName;
        try
        {
            WriteContent(Path.Combine(folder, "content"));
            using var server = new ServerRun(folder);
            var dataDir = Path.Combine(folder, "data");
            Launch(server.Address, dataDir); // first start: fetches and stores the documents

            var launch = Median(Runs, () => Launch(server.Address, dataDir));
            var empty = Median(Runs, EmptyStage);
            Console.WriteLine($"in process, warm: launch to catalogue {launch:F1} ms, empty stage {empty:F2} ms, difference {launch - empty:F1} ms");

            var programLaunch = Median(ProcessRuns, () => Program(folder, server.Address, dataDir, scene: null));
            var programEmpty = Median(ProcessRuns, () => Program(folder, server.Address, dataDir, EmptyScene(folder)));
            return Vitrine.Bench.Common.Goal.Report("démarrage jusqu'au catalogue de 1 000 éléments, programme entier",
                $"{programLaunch:F0} ms contre {programEmpty:F0} ms pour une scène vide : {programLaunch - programEmpty:F0} ms de plus",
                "au plus 300 ms de plus", programLaunch - programEmpty <= 300) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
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
        using (var services = new PlatformServices(new DataDir(folder), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog()))
            new Stage(services).RunFrame(1f / 60f);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The program as a process, headless, until its scenario's "wait" returns.</summary>
    private static void Program(string folder, string server, string dataDir, string? scene)
    {
        var script = Path.Combine(folder, "wait.txt");
        File.WriteAllText(script, "wait\n");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll"), "--headless", "--script", script,
                             "--server", server, "--data-dir", dataDir, "--Network:Reachable=true" },
            RedirectStandardOutput = true,
        };
        if (scene is not null) { start.ArgumentList.Add("--scene"); start.ArgumentList.Add(scene); }
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"le programme a échoué ({process.ExitCode})");
    }

    private static string EmptyScene(string folder)
    {
        var path = Path.Combine(folder, "empty.scene.xml");
        File.WriteAllText(path, "<scene></scene>");
        return path;
    }

    private static double Median(int runs, Action run)
    {
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    private static void WriteContent(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "files"));
        int id = 0;
        XElement Items() => new("items", Enumerable.Range(0, ItemsPerCategory).Select(_ => ++id).Select(n =>
            new XElement("data", new XAttribute("type", "pdf"), new XAttribute("date", "2025"), new XAttribute("url", $"doc{n}.pdf"),
                new XAttribute("stb", $"doc{n}.jpg"), new XAttribute("id", n), new XAttribute("name", $"Document {n}"), $"Document {n}")));
        var categories = Enumerable.Range(1, TopCategories).Select(t => new XElement("cat",
            new XAttribute("name", $"Gamme{t}"), new XAttribute("auth", ""), Items().Elements(),
            Enumerable.Range(1, SubCategories).Select(s => new XElement("cat_sub", new XAttribute("name", $"Gamme{t}-{s}"), Items().Elements()))));
        Save(dir, "data.xml", categories);
        Save(dir, "ver.xml", new[] { "b1", "1.0", "1" }.Select(v => new XElement("ver_data", v)));
        Save(dir, "dataACC.xml", []);
        Save(dir, "dataUSR.xml", []);
    }

    private static void Save(string dir, string name, IEnumerable<XElement> records) =>
        new XElement("xml", new XElement("meta", records)).Save(Path.Combine(dir, name), SaveOptions.DisableFormatting);

    private sealed class ServerRun : IDisposable
    {
        private readonly RunningServer server;

        public ServerRun(string folder) => server = CatalogueServer.StartAsync(
            new ServerOptions(Path.Combine(folder, "content"), Path.Combine(folder, "server.db")) { MinimumLogLevel = LogLevel.Warning })
            .GetAwaiter().GetResult();

        public string Address => server.BaseAddress.ToString().TrimEnd('/');

        public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
