/*
 * Checks that readiness follows the state of a live PostgreSQL, by driving a private cluster
 * through a shell script. `ClusterStart` creates the cluster and returns the folder that
 * identifies it in later commands, with the connection string for the server. The test then halts
 * and resumes the database under one running server, which must notice both changes without a
 * restart. The cluster has to be stopped however the test ends, hence the `finally`.
 */
using System.Diagnostics;
using System.Net;

namespace Vitrine.Server.Tests;

/// <summary>
/// /readyz over PostgreSQL, on a cluster of its own (tests/postgres/cluster.sh): this test stops and
/// starts its database, which the other tests' shared one must not see.
/// </summary>
public sealed class PostgresReadinessTests
{
    private static readonly string Cluster = Path.Combine(AppContext.BaseDirectory, "postgres", "cluster.sh");

    [ClusterFact]
    public async Task Readyz_turns_503_while_postgresql_is_stopped_and_200_once_it_is_back()
    {
        var (clusterFolder, connectionString) = ClusterStart();
        try
        {
            // Declared inside the `try` so that the server is disposed before the `finally` stops
            // the cluster it is connected to.
            await using var server = await TestServer.StartAsync(options => options with { PostgresConnectionString = connectionString });

            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("readyz")).StatusCode);
            ClusterCommand("halt", clusterFolder);
            var stopped = await server.Client.GetAsync("readyz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, stopped.StatusCode);
            Assert.Equal("Unhealthy", await stopped.Content.ReadAsStringAsync());
            // Liveness must not depend on the database: a restart of the server would not bring
            // PostgreSQL back.
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("healthz")).StatusCode);
            ClusterCommand("resume", clusterFolder);
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("readyz")).StatusCode);
        }
        finally
        {
            ClusterCommand("stop", clusterFolder);
        }
    }

    private static (string Folder, string ConnectionString) ClusterStart()
    {
        // The script prints the folder, a space, then the connection string. Cutting at the first
        // space lets the connection string hold spaces but not the folder: "/tmp/c1 Host=h;User
        // Id=u" gives "/tmp/c1" and "Host=h;User Id=u".
        var line = ClusterCommand("start").Trim();
        var space = line.IndexOf(' ');
        return (line[..space], line[(space + 1)..]);
    }

    private static string ClusterCommand(params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, ArgumentList = { Cluster } };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end, so
        // that neither pipe can fill up and block the script. Its text is used just for the
        // exception thrown on a non-zero exit code.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : throw new InvalidOperationException($"cluster.sh {string.Join(' ', args)} : {errors.Result}");
    }
}

/// <summary>A test that runs a PostgreSQL cluster of its own; skipped, saying why, without Debian's postgresql.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        // xUnit skips a test whose `Skip` is not null. The folder is checked first because
        // enumerating a missing one throws, and `initdb` is looked for under each version because
        // the folder alone does not prove that a cluster can be created.
        if (!Directory.Exists("/usr/lib/postgresql") || !Directory.EnumerateDirectories("/usr/lib/postgresql").Any(version => File.Exists(Path.Combine(version, "bin", "initdb"))))
            Skip = "PostgreSQL absent (paquet postgresql) : test de /readyz sur PostgreSQL ignoré";
    }
}
