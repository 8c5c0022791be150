using System.Diagnostics;
using System.Globalization;
using Vitrine.Bench.Common;
using Vitrine.Bench.Server;

namespace Vitrine.Bench.Sync;

/// <summary>
/// The file synchroniser against the catalogue server, which runs in a process of its own. Goals: 200
/// files of 1 MiB at least 0.9 times curl's throughput on the same URLs one after the other, with at most
/// 1.5 times curl's CPU, both for the synchroniser's process once its code is compiled and for the whole
/// program (less its start over an empty list) against curl's whole process; 2,000 files of 2 KiB paced at 60 frames a second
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
            bool ok = LargeFiles(folder) & SmallFilesAgainstCurl(folder) & SmallFiles(folder) & PresentFiles(folder) & HashedWalkBench.Run(folder);
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The small files against parallel curl alone.</summary>
    public static int RunSmall()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-sync-").FullName;
        try { return SmallFilesAgainstCurl(folder) ? 0 : 1; }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static bool LargeFiles(string folder)
    {
        const int count = 200, size = 1 << 20;
        using var server = Serve(folder, "large", count, size, out var names);
        using var empty = Serve(folder, "empty", 0, 0, out _);
        // The list gives each file's hash, which the synchroniser checks as the bytes come: curl's side
        // checks them too (sha256sum over the same files), so that both do the same work.
        var rounds = Rounds(folder, server, empty, () => Curl(folder, server.Address, names, verify: true));
        double Median(Func<Round, double> figure) => Measure.Median(rounds.Select(figure));
        double mib = count * (double)size / (1 << 20);
        double ratio = Median(r => r.Curl.Seconds / r.Ours.Seconds), cpu = Median(r => r.Ours.Cpu / r.Curl.Cpu);
        double whole = Median(r => r.Full.Cpu - r.Empty.Cpu), wholeRatio = Median(r => (r.Full.Cpu - r.Empty.Cpu) / r.Curl.Cpu);
        bool rate = Goal.Report("synchronisation de 200 fichiers de 1 Mio",
            $"{mib / Median(r => r.Ours.Seconds):F0} Mio/s contre {mib / Median(r => r.Curl.Seconds):F0} pour curl puis sha256sum, x{ratio:F2}",
            "au moins x0,9 de curl", ratio >= 0.9);
        bool work = Goal.Report("processeur pour ces 200 fichiers (synchroniseur déjà compilé)",
            $"{Median(r => r.Ours.Cpu):F2} s contre {Median(r => r.Curl.Cpu):F2} s pour curl puis sha256sum (processus entiers), x{cpu:F2}",
            "au plus x1,5 de curl", cpu <= 1.5);
        bool program = Goal.Report("processeur pour ces 200 fichiers, programme entier",
            $"{Median(r => r.Full.Cpu):F2} s, moins {Median(r => r.Empty.Cpu):F2} s pour le même programme sur une liste vide : {whole:F2} s, x{wholeRatio:F2} de curl puis sha256sum",
            "au plus x1,5 de curl", wholeRatio <= 1.5);
        return rate && work && program;
    }

    private readonly record struct Cost(double Seconds, double Cpu);

    /// <param name="Ours">The synchroniser, compiled; <paramref name="Full"/> and <paramref name="Empty"/> the whole program on the files and on an empty list.</param>
    private readonly record struct Round(Cost Ours, Cost Curl, Cost Full, Cost Empty);

    /// <summary>
    /// The synchroniser in a process of its own that runs with the program's runtime settings and socket
    /// completions: each line it
    /// reads starts a run into an empty data directory, and it answers with the run's elapsed time and its CPU.
    /// </summary>
    private sealed class SynchroniserProcess : IDisposable
    {
        private readonly Process child;

        public SynchroniserProcess(string server)
        {
            var desktop = Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.runtimeconfig.json");
            child = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { "exec", "--runtimeconfig", desktop, Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll"), "sync-child", server },
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
            })!;
        }

        public Cost Run()
        {
            child.StandardInput.WriteLine("run");
            var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"le synchroniseur s'est arrêté");
            var fields = line.Split('\t');
            return new Cost(double.Parse(fields[0], CultureInfo.InvariantCulture), double.Parse(fields[1], CultureInfo.InvariantCulture));
        }

        public void Dispose()
        {
            child.StandardInput.Close();
            if (!child.WaitForExit(TimeSpan.FromSeconds(10))) child.Kill();
            child.Dispose();
        }
    }

    /// <summary>The child of <see cref="SynchroniserProcess"/>; each run is timed without the removal of its files.</summary>
    public static int RunChild(string server)
    {
        Vitrine.Platform.Web.SocketCompletions.RunInline(); // as the program does at its start
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-sync-child-").FullName;
        try
        {
            for (int i = 0; Console.ReadLine() is not null; i++)
            {
                var dataDir = Directory.CreateDirectory(Path.Combine(folder, $"data{i}")).FullName;
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                using (var stage = new SyncStage(dataDir, server))
                {
                    var elapsed = stage.Run();
                    var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
                    Console.WriteLine(FormattableString.Invariant($"{elapsed.TotalSeconds}\t{used.TotalSeconds}"));
                }
                Directory.Delete(dataDir, recursive: true);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// 2,000 files of 2 KiB: the synchroniser (its files side by side) against curl fetching eight at a time
    /// on one connection pool, and the whole program against curl's whole process.
    /// </summary>
    private static bool SmallFilesAgainstCurl(string folder)
    {
        const int count = 2000;
        using var server = Serve(folder, "small-curl", count, 2048, out var names);
        using var empty = Serve(folder, "small-empty", 0, 0, out _);
        var rounds = Rounds(folder, server, empty, () => Curl(folder, server.Address, names, parallel: true));
        double Median(Func<Round, double> figure) => Measure.Median(rounds.Select(figure));
        double ratio = Median(r => r.Curl.Seconds / r.Ours.Seconds);
        double wholeRatio = Median(r => (r.Full.Cpu - r.Empty.Cpu) / r.Curl.Cpu);
        bool rate = Goal.Report("synchronisation de 2 000 fichiers de 2 Kio",
            $"{count / Median(r => r.Ours.Seconds):F0} fichiers/s contre {count / Median(r => r.Curl.Seconds):F0} pour curl --parallel --parallel-max 8, x{ratio:F2}",
            "au moins x0,8 de curl en parallèle", ratio >= 0.8);
        bool program = Goal.Report("processeur pour ces 2 000 fichiers, programme entier",
            $"{Median(r => r.Full.Cpu - r.Empty.Cpu):F2} s (moins le même programme sur une liste vide) contre {Median(r => r.Curl.Cpu):F2} s pour curl, x{wholeRatio:F2}",
            "au plus x2 de curl", wholeRatio <= 2);
        return rate && program;
    }

    /// <summary>
    /// Five rounds of the sides in turn, after a run that warms the server's file cache and the synchroniser's
    /// code, so that a busy machine weighs on all alike; each figure is the median of the rounds', a ratio the
    /// median of each round's own.
    /// </summary>
    private static List<Round> Rounds(string folder, Served server, Served empty, Func<Cost> curl)
    {
        using var synchroniser = new SynchroniserProcess(server.Address);
        synchroniser.Run();
        return Enumerable.Range(0, 5)
            .Select(_ => new Round(synchroniser.Run(), curl(), Program(folder, server.Address), Program(folder, empty.Address))).ToList();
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

    /// <summary>The program, headless, from launch to the end of its first synchronisation into an empty data directory.</summary>
    private static Cost Program(string folder, string server)
    {
        var script = Path.Combine(folder, "wait.txt");
        File.WriteAllText(script, "wait\n");
        var dataDir = Directory.CreateTempSubdirectory("vitrine-bench-program-").FullName;
        try
        {
            return WholeProcess(["dotnet", Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll"), "--headless", "--script", script,
                "--server", server, "--data-dir", dataDir, "--Network:Reachable=true"]);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <param name="verify">Then sha256sum over the files, its cost added: the check the synchroniser makes of listed hashes.</param>
    private static Cost Curl(string folder, string server, IReadOnlyList<string> names, bool parallel = false, bool verify = false)
    {
        var target = Directory.CreateTempSubdirectory("vitrine-bench-curl-").FullName;
        var config = Path.Combine(folder, "curl.cfg");
        File.WriteAllLines(config, names.SelectMany(n => new[] { $"url = \"{server}/brelo/datas_STR/{n}\"", $"output = \"{Path.Combine(target, n)}\"" }));
        try
        {
            var fetched = WholeProcess(parallel ? ["curl", "-s", "--no-progress-meter", "--parallel", "--parallel-max", "8", "-K", config] : ["curl", "-s", "-K", config]);
            if (!verify) return fetched;
            var check = WholeProcess(["sh", "-c", $"sha256sum '{target}'/* > /dev/null"]);
            return new Cost(fetched.Seconds + check.Seconds, fetched.Cpu + check.Cpu);
        }
        finally
        {
            Directory.Delete(target, recursive: true);
        }
    }

    /// <summary>
    /// A command's elapsed time and the CPU of its whole process, from start to exit: bash's "times" prints
    /// the CPU of the children it waited for (user, then system) on its second line.
    /// </summary>
    private static Cost WholeProcess(IReadOnlyList<string> command)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true };
        foreach (var part in (string[])["-c", "\"$@\" > /dev/null && times", "bash", .. command]) start.ArgumentList.Add(part);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var elapsed = clock.Elapsed;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{command[0]} a échoué ({process.ExitCode})");
        var cpu = output.Split('\n')[1].Split(' ').Sum(ShellSeconds);
        return new Cost(elapsed.TotalSeconds, cpu);
    }

    /// <summary>"0m0.123s" as seconds.</summary>
    private static double ShellSeconds(string text)
    {
        var parts = text.TrimEnd('s').Split('m');
        return double.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + double.Parse(parts[1], CultureInfo.InvariantCulture);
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
