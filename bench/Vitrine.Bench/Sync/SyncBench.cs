using System.Diagnostics;
using Vitrine.Bench.Common;
using Vitrine.Bench.Server;

namespace Vitrine.Bench.Sync;

/// <summary>
/// The file synchroniser against the catalogue server, which runs in a process of its own. Goals: 200
/// files of 1 MiB at least 0.9 times curl's throughput on the same URLs one after the other, with at most
/// 1.5 times curl's CPU (this process against curl's); 2,000 files of 2 KiB paced at 60 frames a second
/// at least half as fast as headless; the walk over present files (no download) growing linearly from
/// 1,000 to 100,000 files, under 200 ms at 20,000.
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
        var ours = Median(() => Timed(() => Download(folder, server.Address, fps: null)));
        var curl = Median(() => Curl(folder, server.Address, names));
        double mib = count * (double)size / (1 << 20);
        double ratio = curl.Seconds / ours.Seconds, cpu = ours.Cpu / curl.Cpu;
        bool rate = Goal.Report("synchronisation de 200 fichiers de 1 Mio", $"{mib / ours.Seconds:F0} Mio/s contre {mib / curl.Seconds:F0} pour curl, x{ratio:F2}",
            "au moins x0,9 de curl", ratio >= 0.9);
        bool work = Goal.Report("processeur pour ces 200 fichiers", $"{ours.Cpu:F2} s contre {curl.Cpu:F2} s pour curl, x{cpu:F2}", "au plus x1,5 de curl", cpu <= 1.5);
        return rate && work;
    }

    private static bool SmallFiles(string folder)
    {
        const int count = 2000;
        using var server = Serve(folder, "small", count, 2048, out _);
        var headless = count / Download(folder, server.Address, fps: null).TotalSeconds;
        var paced = count / Download(folder, server.Address, fps: 60).TotalSeconds;
        return Goal.Report("synchronisation de 2 000 fichiers de 2 Kio à 60 images par seconde", $"{paced:F0} fichiers/s contre {headless:F0} sans fenêtre",
            "au moins la moitié du rythme sans fenêtre", paced >= headless / 2);
    }

    /// <summary>Every file present with its listed size: the run is the list request and the walk alone.</summary>
    private static bool PresentFiles(string folder)
    {
        var perFile = new List<double>();
        bool ok = true;
        foreach (var count in new[] { 1_000, 20_000, 100_000 })
        {
            double walk = PresentWalk(folder, count);
            perFile.Add(walk / count);
            if (count == 20_000) ok &= Goal.Report("parcours de 20 000 fichiers présents", $"{walk:F0} ms", "moins de 200 ms", walk < 200);
            else Goal.Note($"parcours de {count:N0} fichiers présents", $"{walk:F0} ms, {walk * 1000 / count:F1} µs par fichier");
        }
        // At 1,000 files the walk is lost in the list request's own variation: growth is taken from 20,000.
        return ok & Goal.Report("croissance du parcours de 20 000 à 100 000 fichiers", $"x{perFile[^1] / perFile[1]:F2} par fichier",
            "linéaire (au plus x2 par fichier)", perFile[^1] <= 2 * perFile[1]);
    }

    private static double PresentWalk(string folder, int count)
    {
        using var server = Serve(folder, $"present{count}", count, 10, out var names);
        var dataDir = Path.Combine(folder, $"present-data{count}");
        Directory.CreateDirectory(dataDir);
        foreach (var name in names) File.WriteAllBytes(Path.Combine(dataDir, name), new byte[10]);
        using var stage = new SyncStage(dataDir, server.Address);
        stage.Run();
        var runs = Enumerable.Range(0, 5).Select(_ => stage.Run().TotalMilliseconds).Order().ToList();
        var list = ListOnly(server.Address);
        return Math.Max(0, runs[2] - list);
    }

    private readonly record struct Cost(double Seconds, double Cpu);

    /// <summary>The median run by time, with its CPU.</summary>
    private static Cost Median(Func<Cost> measure) => Enumerable.Range(0, 3).Select(_ => measure()).OrderBy(c => c.Seconds).ElementAt(1);

    /// <summary>Elapsed time and this process's CPU (the synchroniser's only: the server runs apart).</summary>
    private static Cost Timed(Func<TimeSpan> run)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var elapsed = run();
        return new Cost(elapsed.TotalSeconds, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds);
    }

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

    /// <summary>"0m0.123s" as seconds.</summary>
    private static double ShellSeconds(string text)
    {
        var parts = text.TrimEnd('s').Split('m');
        return double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60
             + double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Cost Curl(string folder, string server, IReadOnlyList<string> names)
    {
        var target = Directory.CreateTempSubdirectory("vitrine-bench-curl-").FullName;
        var config = Path.Combine(folder, "curl.cfg");
        File.WriteAllLines(config, names.SelectMany(n => new[] { $"url = \"{server}/brelo/datas_STR/{n}\"", $"output = \"{Path.Combine(target, n)}\"" }));
        var clock = Stopwatch.StartNew();
        // bash's "times" prints the CPU of the curl it waited for (user, then system), on its second line.
        using var curl = Process.Start(new ProcessStartInfo("bash", ["-c", "curl -s -K \"$0\" && times", config]) { RedirectStandardOutput = true })!;
        var times = curl.StandardOutput.ReadToEnd().Split('\n')[1].Split(' ');
        curl.WaitForExit();
        var elapsed = clock.Elapsed;
        var cpu = times.Sum(ShellSeconds);
        Directory.Delete(target, recursive: true);
        if (curl.ExitCode != 0) throw new InvalidOperationException($"curl a échoué ({curl.ExitCode})");
        return new Cost(elapsed.TotalSeconds, cpu);
    }

    private static Served Serve(string folder, string set, int count, int size, out IReadOnlyList<string> names)
    {
        var content = Path.Combine(folder, set);
        var files = Directory.CreateDirectory(Path.Combine(content, "files")).FullName;
        var bytes = new byte[size];
        Random.Shared.NextBytes(bytes);
        names = Enumerable.Range(1, count).Select(i => $"f{i:00000}.bin").ToList();
        foreach (var name in names) File.WriteAllBytes(Path.Combine(files, name), bytes);
        foreach (var doc in new[] { "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml" })
            File.WriteAllText(Path.Combine(content, doc), "<xml><meta></meta></xml>");
        return new Served(ServerProcess.StartAsync("--content", content, "--db", Path.Combine(folder, set + ".db")).GetAwaiter().GetResult());
    }

    /// <summary>The server program in its own process, so that this process's CPU is the synchroniser's alone.</summary>
    private sealed class Served(ServerProcess server) : IDisposable
    {
        public string Address { get; } = server.Address.ToString().TrimEnd('/');

        public void Dispose() => server.Dispose();
    }
}
