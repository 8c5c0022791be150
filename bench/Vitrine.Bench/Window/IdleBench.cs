using System.Diagnostics;
using System.Globalization;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Window;

/// <summary>
/// The program as a user runs it, in its window (under xvfb-run), on a catalogue of 50,000 items in open
/// mode: once it has built the catalogue and nothing changes on screen, its CPU over 5 seconds (goal:
/// under 2 % of a core) and its resident memory (goal: under 200 MiB).
/// </summary>
public static class IdleBench
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10), Measure = TimeSpan.FromSeconds(5);

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Pas d'écran : lancer sous xvfb-run.");
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-idle-").FullName;
        try
        {
            using var server = new ContentServer(folder, BenchCatalogue.Document(tops: 20, seconds: 9, thirds: 10, itemsPerCategory: 25));
            var program = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll"), "--server", server.Address,
                                 "--data-dir", Path.Combine(folder, "data"), "--Network:Reachable=true" },
                RedirectStandardOutput = true,
            })!;
            using var child = new ChildProcess(program);
            Thread.Sleep(Settle);
            var cpuBefore = program.TotalProcessorTime;
            Thread.Sleep(Measure);
            program.Refresh();
            double share = (program.TotalProcessorTime - cpuBefore).TotalSeconds / Measure.TotalSeconds;
            double resident = program.WorkingSet64 / 1048576.0;
            bool idle = Goal.Report("fenêtre au repos, catalogue de 50 000 éléments", $"{share:P1} d'un cœur", "moins de 2 %", share < 0.02);
            bool memory = Goal.Report("mémoire résidente, catalogue de 50 000 éléments, fenêtre", $"{resident:F0} Mio", "moins de 200 Mio", resident < 200);
            Goal.Note("dont anonyme / fichiers projetés / partagée", ResidentParts(program.Id));
            return idle && memory ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The resident memory's kinds, from the kernel's counters: the heaps (managed and native),
    /// the mapped libraries, shared memory (the JIT's double mapping, X11's).</summary>
    private static string ResidentParts(int pid)
    {
        var counters = File.ReadLines($"/proc/{pid}/status").Select(line => line.Split(':', 2))
            .Where(pair => pair[0] is "RssAnon" or "RssFile" or "RssShmem")
            .ToDictionary(pair => pair[0], pair => long.Parse(pair[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0);
        return $"{counters["RssAnon"]:F0} / {counters["RssFile"]:F0} / {counters["RssShmem"]:F0} Mio";
    }
}
