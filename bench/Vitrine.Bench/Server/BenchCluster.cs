/*
 * Runs a shell script to start a disposable PostgreSQL cluster, keeps the folder and connection
 * string it prints, and hands that folder back to the script on disposal.
 */
using System.Diagnostics;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>The tests' throwaway PostgreSQL cluster (tests/postgres/cluster.sh), for the benchmarks' own use.</summary>
internal sealed class BenchCluster : IDisposable
{
    private readonly string folder;

    private BenchCluster(string folder, string connectionString)
    {
        this.folder = folder;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static BenchCluster Start()
    {
        var line = Run("start").Trim();
        // The script prints the folder, a space, then the connection string. Only the first space
        // splits, so the connection string may hold spaces but the folder may not.
        var space = line.IndexOf(' ');
        return new BenchCluster(line[..space], line[(space + 1)..]);
    }

    public void Dispose() => Run("stop", folder);

    private static string Run(params string[] arguments)
    {
        var script = Path.Combine(AllBench.RepositoryRoot(), "tests", "postgres", "cluster.sh");
        using var process = Process.Start(new ProcessStartInfo(script, arguments) { RedirectStandardOutput = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("PostgreSQL: cluster.sh " + string.Join(' ', arguments) + " failed");
        return output;
    }
}
