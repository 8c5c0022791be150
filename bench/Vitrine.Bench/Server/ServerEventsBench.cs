/*
 * Starts the catalogue server inside the bench's own process, drives it over HTTP with a pool of
 * workers, and checks the database against what the workers saw. Control goes from argument
 * parsing to a measured run: two warm-ups, a timed run of GET /, then a timed run of usage events,
 * all through one HttpClient. The server is stopped before the rows are counted, and the count is
 * compared with the successful answers. The load loop at the end takes any function that sends a
 * request, so it can carry other kinds of request than these GETs.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Vitrine.Server.Options;
using Vitrine.Server;

namespace Vitrine.Bench.Server;

/// <summary>
/// Usage events recorded per second on loopback by concurrent clients, against the same server answering
/// GET / in the same run; then the rows are counted to check that every acknowledged event was kept.
/// </summary>
internal static class ServerEventsBench
{
    public static async Task<int> RunAsync(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-").FullName;
        try
        {
            return await MeasureAsync(folder, TimeSpan.FromSeconds(seconds), clients);
        }
        finally
        {
            // Reached once the server is disposed and the database connection closed, whether the
            // run returned or threw.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> MeasureAsync(string folder, TimeSpan duration, int clients)
    {
        var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
        var db = Path.Combine(folder, "records.db");
        LoadResult probe, events;
        // The braces end the server's life before the count below; the client, declared inside
        // them, is disposed first.
        await using (var server = await CatalogueServer.StartAsync(new ServerOptions(content, db) { MinimumLogLevel = LogLevel.Warning }))
        {
            using var client = LoadClient.Create(server.BaseAddress, clients);
            // Warm-up events carry their own mail value, which the count filters on; with another
            // value here they would be counted as surplus rows and fail the run.
            await LoadClient.RunAsync(client, clients, TimeSpan.FromSeconds(1), (_, _) => "php/addStatApp.php?mail=warmup&type=warmup");
            await LoadClient.RunAsync(client, clients, TimeSpan.FromSeconds(1), (_, _) => "");
            probe = await LoadClient.RunAsync(client, clients, duration, (_, _) => "");
            events = await LoadClient.RunAsync(client, clients, duration,
                (worker, n) => $"php/addStatApp.php?mail=client{worker}@bench.example&type=ouverture%20{n}");
        }
        var rows = CountBenchRows(db);
        Report(clients, probe, events, rows);
        // Only lost, surplus or failed events give exit code 1; the 5,000 rec/s goal is printed
        // and leaves the code alone.
        return events.Failures == 0 && rows == events.Successes ? 0 : 1;
    }

    private static long CountBenchRows(string db)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left when the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM usage_events WHERE mail <> 'warmup'";
        return (long)command.ExecuteScalar()!;
    }

    private static void Report(int clients, LoadResult probe, LoadResult events, long rows)
    {
        Console.WriteLine($"server-events: {clients} concurrent clients on loopback, {Environment.ProcessorCount} cores");
        Console.WriteLine($"  GET /               {probe.PerSecond,10:N0} req/s  ({probe.Successes} ok, {probe.Failures} failed)");
        Console.WriteLine($"  usage events        {events.PerSecond,10:N0} rec/s  ({events.Successes} ok, {events.Failures} failed)");
        Console.WriteLine($"  ratio events / GET  {events.PerSecond / probe.PerSecond,10:P1}");
        Console.WriteLine($"  rows counted after  {rows,10}  ({(rows == events.Successes ? "nothing lost" : "MISMATCH")})");
        Console.WriteLine($"  goal 5,000 rec/s    {(events.PerSecond >= 5000 ? "met" : "NOT met")}");
    }
}

internal sealed record LoadResult(long Successes, long Failures, TimeSpan Elapsed)
{
    /// <summary>
    /// Divides by the time really spent, not the time asked for: 10,000 successes in 2.5 s give
    /// 4,000.
    /// </summary>
    public double PerSecond => Successes / Elapsed.TotalSeconds;
}

/// <summary>A small load program: each worker sends one request after the other until the time is up.</summary>
internal static class LoadClient
{
    public static HttpClient Create(Uri baseAddress, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    }) { BaseAddress = baseAddress };

    public static Task<LoadResult> RunAsync(HttpClient client, int workers, TimeSpan duration, Func<int, long, string> path) =>
        RunAsync(workers, duration, (worker, n) => client.GetAsync(path(worker, n), HttpCompletionOption.ResponseHeadersRead));

    /// <summary>The same with any request: <paramref name="send"/> makes the n-th of a worker.</summary>
    public static async Task<LoadResult> RunAsync(int workers, TimeSpan duration, Func<int, long, Task<HttpResponseMessage>> send)
    {
        long successes = 0, failures = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            // The clock is read only before a request, so one begun just before the end still
            // completes and counts, and the elapsed time runs a little past the duration.
            for (long n = 0; clock.Elapsed < duration; n++)
            {
                using var response = await send(worker, n);
                // Failures are answers with a non-success status; an exception from the send ends
                // its worker and surfaces from WhenAll once the others have finished.
                Interlocked.Increment(ref response.IsSuccessStatusCode ? ref successes : ref failures);
            }
        })));
        return new LoadResult(successes, failures, clock.Elapsed);
    }
}
