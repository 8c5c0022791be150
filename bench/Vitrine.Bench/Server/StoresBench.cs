using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>
/// Usage events recorded a second by 32 connections (wrk, its own process) against server processes:
/// one on the SQLite file, one on PostgreSQL, two on one PostgreSQL (16 connections each). Every store
/// answers an event once it is on disk: PostgreSQL with synchronous_commit=on, the SQLite file with
/// Sqlite:EventsWaitForDisk (each event answered after the flush of the log that follows its commit).
/// The rows are counted after each run: every acknowledged event must be there. On PostgreSQL the flushes
/// of the server's log are counted too (pg_stat_wal), for the events each flush carried. The goal compares
/// the SQLite server and the two PostgreSQL servers loaded in turn, rounds after a warm-up, by the median of
/// the rounds' ratios, so that a busy machine weighs on both alike.
/// </summary>
internal static class StoresBench
{
    private const string EventPath = "php/addStatApp.php?mail=bench@vitrine.example&type=Guide%20Orvanne";
    private const int Rounds = 5;
    private static readonly TimeSpan Round = TimeSpan.FromSeconds(2);

    public static async Task<int> RunAsync(string[] args)
    {
        var duration = TimeSpan.FromSeconds(args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5);
        Tools.Ensure("wrk", "wrk");
        var folder = Directory.CreateTempSubdirectory("vitrine-stores-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "content"));
        using var cluster = BenchCluster.Start();
        try
        {
            var content = Path.Combine(folder, "content");
            var db = Path.Combine(folder, "records.db");
            string[] onSqlite = ["--content", content, "--db", db, "--Sqlite:EventsWaitForDisk=true"];
            string[] onTwo = ["--content", content, "--postgres", Schema(cluster, "deux")];
            var postgres = await MeasureAsync(duration, () => CountPostgres(cluster, "un"), () => LogFlushes(cluster),
                ["--content", content, "--postgres", Schema(cluster, "un")]);
            var (sqlite, two, ratios) = await InTurnAsync(Round, cluster, db, onSqlite, onTwo);
            Console.WriteLine($"server-stores : 32 connexions (wrk), {duration.TotalSeconds:0} s pour PostgreSQL seul, " +
                $"{Rounds} tours de {Round.TotalSeconds:0} s en alternance pour SQLite et les deux serveurs PostgreSQL, {Environment.ProcessorCount} cœurs, " +
                "chaque réponse après l'écriture sur disque (SQLite : Sqlite:EventsWaitForDisk, PostgreSQL : synchronous_commit=on)");
            Goal.Note("SQLite, 1 serveur", Figures(sqlite));
            Goal.Note("PostgreSQL, 1 serveur", Figures(postgres));
            var ratio = Measure.Median(ratios);
            var ahead = Goal.Report("PostgreSQL, 2 serveurs", $"{Figures(two)}, x{ratio:F2} de SQLite (médiane des tours : " +
                string.Join(" ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture))) + ")",
                "devant 1 serveur SQLite, tous durables", ratio > 1);
            var kept = Goal.Report("événements gardés", "lignes ≥ réponses sur les trois", "aucun perdu",
                new[] { sqlite, postgres, two }.All(run => run.Rows >= run.Load.Successes && run.Load.Failures == 0));
            return ahead && kept ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record Run(Wrk.Result Load, long Rows, long? Flushes);

    /// <summary>
    /// The SQLite server and the two PostgreSQL servers, started once and warmed up, then loaded in turn for
    /// <see cref="Rounds"/> rounds: their totals, and each round's ratio of PostgreSQL's rate to SQLite's.
    /// </summary>
    private static async Task<(Run Sqlite, Run Two, List<double> Ratios)> InTurnAsync(TimeSpan round, BenchCluster cluster, string db,
        string[] onSqlite, string[] onTwo)
    {
        var flushesBefore = LogFlushes(cluster);
        ServerProcess[] sqlite = [], two = [];
        try
        {
            sqlite = [await ServerProcess.StartAsync(onSqlite)];
            two = [await ServerProcess.StartAsync(onTwo), await ServerProcess.StartAsync(onTwo)];
            await LoadAsync(sqlite, TimeSpan.FromSeconds(1));
            await LoadAsync(two, TimeSpan.FromSeconds(1));
            var (rowsBefore, twoRowsBefore) = (CountSqlite(db), CountPostgres(cluster, "deux"));
            var sqliteLoads = new List<Wrk.Result>();
            var twoLoads = new List<Wrk.Result>();
            for (int i = 0; i < Rounds; i++)
            {
                sqliteLoads.Add(await LoadAsync(sqlite, round));
                twoLoads.Add(await LoadAsync(two, round));
            }
            var ratios = sqliteLoads.Zip(twoLoads, (s, t) => t.PerSecond / s.PerSecond).ToList();
            // Stopped before the counts, as in a single run; then not again below.
            foreach (var server in sqlite.Concat(two)) server.Dispose();
            (sqlite, two) = ([], []);
            return (new Run(Total(sqliteLoads), CountSqlite(db) - rowsBefore, null),
                new Run(Total(twoLoads), CountPostgres(cluster, "deux") - twoRowsBefore, LogFlushes(cluster) - flushesBefore), ratios);
        }
        finally
        {
            foreach (var server in sqlite.Concat(two)) server.Dispose();
        }
    }

    /// <summary>32 connections spread over the servers, for <paramref name="duration"/>.</summary>
    private static async Task<Wrk.Result> LoadAsync(IReadOnlyList<ServerProcess> servers, TimeSpan duration)
    {
        var each = 32 / servers.Count;
        var loads = await Task.WhenAll(servers.Select(server => Wrk.RunAsync(new Uri(server.Address, EventPath), each, duration, threads: 4 / servers.Count)));
        return new Wrk.Result(loads.Sum(l => l.Requests), loads.Sum(l => l.Failures), loads.Max(l => l.Seconds));
    }

    private static Wrk.Result Total(IReadOnlyList<Wrk.Result> loads) =>
        new(loads.Sum(l => l.Requests), loads.Sum(l => l.Failures), loads.Sum(l => l.Seconds));

    private static async Task<Run> MeasureAsync(TimeSpan duration, Func<long> countRows, Func<long>? countFlushes, params string[][] servers)
    {
        var started = new List<ServerProcess>();
        var flushesBefore = countFlushes?.Invoke();
        try
        {
            foreach (var options in servers) started.Add(await ServerProcess.StartAsync(options));
            var load = await LoadAsync(started, duration);
            // Stopped before the count: their sessions report their flushes as they end.
            started.ForEach(server => server.Dispose());
            started.Clear();
            return new Run(load, countRows(), countFlushes?.Invoke() - flushesBefore);
        }
        finally
        {
            started.ForEach(server => server.Dispose());
        }
    }

    private static string Figures(Run run) =>
        $"{run.Load.PerSecond:N0} événements/s ({run.Load.Successes:N0} réponses, {run.Rows:N0} lignes, {run.Load.Failures} en erreur" +
        (run.Flushes is > 0 and var flushes ? $", {(double)run.Load.Successes / flushes:0.0} par écriture du journal)" : ")");

    // The flushes of the log the cluster has counted, once the servers' sessions have ended and reported theirs.
    private static long LogFlushes(BenchCluster cluster)
    {
        using var connection = new NpgsqlConnection(cluster.ConnectionString);
        connection.Open();
        using var sessions = new NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE application_name = 'vitrine-server'", connection);
        for (var deadline = DateTime.UtcNow.AddSeconds(10); (long)sessions.ExecuteScalar()! > 0 && DateTime.UtcNow < deadline;)
            Thread.Sleep(20);
        using var flushes = new NpgsqlCommand("SELECT wal_sync FROM pg_stat_wal", connection);
        return (long)flushes.ExecuteScalar()!;
    }

    private static long CountSqlite(string db)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM usage_events";
        return (long)command.ExecuteScalar()!;
    }

    private static long CountPostgres(BenchCluster cluster, string schema)
    {
        // Calling Schema again creates nothing new; it rebuilds the connection string whose search
        // path makes the bare table name resolve to the right schema.
        using var connection = new NpgsqlConnection(Schema(cluster, schema));
        connection.Open();
        using var command = new NpgsqlCommand("SELECT count(*) FROM usage_events", connection);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A connection string on its own schema of the cluster, created when missing.</summary>
    public static string Schema(BenchCluster cluster, string schema)
    {
        using (var connection = new NpgsqlConnection(cluster.ConnectionString))
        {
            connection.Open();
            // An identifier cannot be sent as a parameter, so the name goes into the SQL text;
            // callers pass plain lowercase words, which need no quoting.
            using var command = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {schema}", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(cluster.ConnectionString) { SearchPath = schema }.ToString();
    }
}
