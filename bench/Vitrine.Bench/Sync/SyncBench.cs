using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Vitrine.Server;

namespace Vitrine.Bench.Sync;

/// <summary>
/// The file synchroniser against the catalogue server on 127.0.0.1. Goals: 200 files of 1 MiB at least
/// 0.8 times curl's throughput on the same URLs one after the other; 2,000 files of 2 KiB at least 500
/// files a second headless and 55 a second at 60 frames a second; the walk over 20,000 present files
/// (no download) under 200 ms.
/// </summary>
public static class SyncBench
{
    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-sync-").FullName;
        try
        {
            bool ok = LargeFiles(folder) & SmallFiles(folder) & PresentFiles(folder);
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool LargeFiles(string folder)
    {
        const int count = 200, size = 1 << 20;
        using var server = Serve(folder, "large", count, size, out var names);
        Download(folder, server.Address, fps: null); // warms the server's file cache and both sides' code
        var ours = Median(() => Download(folder, server.Address, fps: null).TotalSeconds);
        var curl = Median(() => Curl(folder, server.Address, names).TotalSeconds);
        double mib = count * (double)size / (1 << 20);
        double ratio = curl / ours;
        Console.WriteLine($"200 x 1 MiB, headless, median of 3: {mib / ours:F0} MiB/s (curl, one URL after the other: {mib / curl:F0} MiB/s), ratio {ratio:F2} (goal: at least 0.8)");
        return ratio >= 0.8;
    }

    private static bool SmallFiles(string folder)
    {
        const int count = 2000;
        using var server = Serve(folder, "small", count, 2048, out _);
        var headless = count / Download(folder, server.Address, fps: null).TotalSeconds;
        var paced = count / Download(folder, server.Address, fps: 60).TotalSeconds;
        Console.WriteLine($"2000 x 2 KiB: headless {headless:F0} files/s (goal: at least 500); at 60 frames/s {paced:F1} files/s (goal: at least 55)");
        return headless >= 500 && paced >= 55;
    }

    /// <summary>Every file present with its listed size: the run is the list request and the walk alone.</summary>
    private static bool PresentFiles(string folder)
    {
        const int count = 20_000;
        using var server = Serve(folder, "present", count, 10, out var names);
        var dataDir = Path.Combine(folder, "present-data");
        Directory.CreateDirectory(dataDir);
        foreach (var name in names) File.WriteAllBytes(Path.Combine(dataDir, name), new byte[10]);
        using var stage = new SyncStage(dataDir, server.Address);
        stage.Run();
        var runs = Enumerable.Range(0, 5).Select(_ => stage.Run().TotalMilliseconds).Order().ToList();
        var list = ListOnly(server.Address);
        double walk = runs[2] - list;
        Console.WriteLine($"20000 present files: run {runs[2]:F0} ms (median of 5), of which list request and parse {list:F0} ms, walk {walk:F0} ms (goal: under 200)");
        return walk < 200;
    }

    private static double Median(Func<double> measure) => Enumerable.Range(0, 3).Select(_ => measure()).Order().ElementAt(1);

    /// <summary>A first run into an empty data directory: every file is downloaded.</summary>
    private static TimeSpan Download(string folder, string server, double? fps)
    {
        var dataDir = Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var stage = new SyncStage(dataDir, server);
            return stage.Run(fps);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static double ListOnly(string server)
    {
        using var http = new HttpClient();
        var clock = Stopwatch.StartNew();
        var text = http.GetStringAsync(server + "/brelo/index.php").GetAwaiter().GetResult();
        Vitrine.Platform.Xml.XmlTree.Parse(text).SelectAll("/xml/data/fichier");
        return clock.Elapsed.TotalMilliseconds;
    }

    private static TimeSpan Curl(string folder, string server, IReadOnlyList<string> names)
    {
        var target = Directory.CreateTempSubdirectory("vitrine-bench-curl-").FullName;
        var config = Path.Combine(folder, "curl.cfg");
        File.WriteAllLines(config, names.SelectMany(n => new[] { $"url = \"{server}/brelo/datas_STR/{n}\"", $"output = \"{Path.Combine(target, n)}\"" }));
        var clock = Stopwatch.StartNew();
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-K", config]) { UseShellExecute = false })!;
        curl.WaitForExit();
        var elapsed = clock.Elapsed;
        Directory.Delete(target, recursive: true);
        if (curl.ExitCode != 0) throw new InvalidOperationException($"curl a échoué ({curl.ExitCode})");
        return elapsed;
    }

    private static ServerRun Serve(string folder, string set, int count, int size, out IReadOnlyList<string> names)
    {
        var content = Path.Combine(folder, set);
        var files = Directory.CreateDirectory(Path.Combine(content, "files")).FullName;
        var bytes = new byte[size];
        Random.Shared.NextBytes(bytes);
        names = Enumerable.Range(1, count).Select(i => $"f{i:00000}.bin").ToList();
        foreach (var name in names) File.WriteAllBytes(Path.Combine(files, name), bytes);
        foreach (var doc in new[] { "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml" })
            File.WriteAllText(Path.Combine(content, doc), "<xml><meta></meta></xml>");
        return new ServerRun(content, Path.Combine(folder, set + ".db"));
    }

    private sealed class ServerRun : IDisposable
    {
        private readonly RunningServer server;

        public ServerRun(string content, string db) => server = CatalogueServer.StartAsync(
            new ServerOptions(content, db) { MinimumLogLevel = LogLevel.Warning }).GetAwaiter().GetResult();

        public string Address => server.BaseAddress.ToString().TrimEnd('/');

        public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
