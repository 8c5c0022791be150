/*
 * Each benchmark is a child process started from this same assembly, with the benchmark's name as
 * its argument, and its standard output is the only channel for results. RunOne collects that
 * output under a time limit; Run picks out the lines that begin with Goal.Marker, turns them into
 * table rows and counts the unmet ones. Benchmarks run one after another, so they don't compete
 * with each other for the machine. The table is written once, after the last benchmark, and the
 * exit code is 0 only if no goal was counted as unmet.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vitrine.Bench.Common;

/// <summary>
/// Runs every benchmark, each in its own process with a time limit (the machine may be shared), and writes
/// the table of their goals: bench/results.md unless another file is named. The windowed ones run under
/// xvfb-run when there is no display.
/// </summary>
public static class AllBench
{
    /// <summary>
    /// Name is passed to the child as its command-line argument and is also the table's first
    /// column; the order here is the order of running and of the rows.
    /// </summary>
    private static readonly (string Name, bool Windowed, int MinutesAtMost)[] Benches =
    [
        ("catalogue", true, 3), ("scale", false, 8), ("thumbnails", false, 2), ("startup", true, 3), ("scenario", false, 3), ("sync", false, 5), ("search", false, 3), ("search-text", false, 5),
        ("favourites", false, 3), ("outbox", false, 3), ("pdf", false, 3), ("home", false, 2), ("server", false, 3), ("document", false, 3), ("server-stores", false, 3), ("dashboard", false, 3), ("server-list", false, 3), ("share-mail", false, 3),
        ("engine", false, 1), ("window", true, 3), ("idle", true, 3), ("category-window", true, 2), ("video", true, 3), ("pdf-click", true, 3),
    ];

    public static int Run(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), "bench", "results.md");
        // Installed first, so that no goal reads « not met » for a tool that was missing.
        if (!Tools.Install(Tools.All)) Console.WriteLine("certains outils manquent encore : les objectifs qui les comparent resteront non atteints");
        var table = new StringBuilder()
            .AppendLine(CultureInfo.InvariantCulture, $"# Résultats des bancs d'essai ({DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cœurs)")
            .AppendLine()
            .AppendLine("| banc | mesure | valeur | objectif | atteint |")
            .AppendLine("|---|---|---|---|---|");
        int unmet = 0;
        foreach (var (name, windowed, minutes) in Benches)
        {
            Console.WriteLine($"== {name}");
            var (lines, ended, exitCode) = RunOne(name, windowed, TimeSpan.FromMinutes(minutes));
            // A goal line is tab-separated: the marker, then measure, value, goal and "oui" or
            // "non" in g[1] to g[4]. A line with fewer fields would throw below.
            var goals = lines.Where(l => l.StartsWith(Goal.Marker + "\t", StringComparison.Ordinal)).Select(l => l.Split('\t')).ToList();
            foreach (var g in goals)
            {
                table.AppendLine(CultureInfo.InvariantCulture, $"| {name} | {g[1]} | {g[2]} | {g[3]} | {g[4]} |");
                if (g[4] == "non") unmet++;
            }
            // A benchmark stopped at its limit keeps the goals it had already printed and gets one
            // more unmet row. The exit code counts only when no goal was printed, since a
            // benchmark may also exit with 1 for a missed goal, which its own row already counts.
            if (!ended)
            {
                table.AppendLine(CultureInfo.InvariantCulture, $"| {name} | — | arrêté après {minutes} min | — | non |");
                unmet++;
            }
            else if (goals.Count == 0 && exitCode != 0)
            {
                table.AppendLine(CultureInfo.InvariantCulture, $"| {name} | — | en échec (code {exitCode}), voir sa sortie | — | non |");
                unmet++;
            }
            else if (goals.Count == 0)
                table.AppendLine(CultureInfo.InvariantCulture, $"| {name} | — | voir sa sortie (il ne publie pas ses objectifs sous cette forme) | — | — |");
        }
        File.WriteAllText(output, table.ToString());
        Console.WriteLine();
        Console.Write(table);
        Console.WriteLine($"\nTableau écrit dans {output} ; objectifs non atteints : {unmet}");
        return unmet == 0 ? 0 : 1;
    }

    private static (List<string> Lines, bool Ended, int ExitCode) RunOne(string name, bool windowed, TimeSpan limit)
    {
        var self = Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll");
        bool wrap = windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = wrap
            ? new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x800x24", "dotnet", self, name } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { self, name } };
        start.RedirectStandardOutput = true;
        var lines = new List<string>();
        using var process = Process.Start(start)!;
        // Runs on another thread while the parent waits, hence the lock on the list; null data
        // marks the end of the stream.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (!e.Data.StartsWith(Goal.Marker, StringComparison.Ordinal)) Console.WriteLine(e.Data);
        };
        process.BeginOutputReadLine();
        bool ended = process.WaitForExit(limit);
        // The whole tree, because the benchmark may be a child of xvfb-run or have started
        // processes itself.
        if (!ended) process.Kill(entireProcessTree: true);
        // The wait without a limit also waits for the redirected output to be read to its end, so
        // the last goal lines are not lost.
        process.WaitForExit();
        lock (lines) return (lines.ToList(), ended, process.ExitCode);
    }

    /// <summary>The folder holding Vitrine.sln, above the benchmark's build output.</summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vitrine.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
