/*
 * Measures how long a server process takes to answer GET /admin with a large usage history, once
 * on SQLite and once on PostgreSQL. For each store, a first server start creates the tables, a
 * loader writes generated events straight into them, and a second server is started and timed over
 * HTTP. The loaders share one seeded generator, so the stores hold equivalent data. The exit code
 * is 0 when both medians meet the goal, otherwise 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>
/// The dashboard over a million usage events spread over the last 30 days (500 documents, 200 users),
/// on each store: the time of GET /admin from a server process, median of 7 after one warm-up.
/// </summary>
internal static class DashboardBench
{
    /// <summary>
    /// Given to the server as an option and sent back as the bearer token; the two must stay equal.
    /// </summary>
    private const string Token = "jeton-de-banc";
    /// <summary>
    /// The comparison is strict: a median of exactly 300 ms misses the goal.
    /// </summary>
    private const int GoalMs = 300;

    public static async Task<int> RunAsync(string[] args)
    {
        var events = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        var folder = Directory.CreateTempSubdirectory("vitrine-dashboard-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
        // Declared before the try, so the cluster is disposed after the finally block has deleted
        // the folder.
        using var cluster = BenchCluster.Start();
        try
        {
            var db = Path.Combine(folder, "records.db");
            var postgres = StoresBench.Schema(cluster, "tableau");
            // The loader goes in as a delegate because it has to run between the two server
            // starts, once the table exists.
            var sqlite = await MeasureAsync(events, () => LoadSqlite(db, events), "--content", content, "--db", db);
            var pg = await MeasureAsync(events, () => LoadPostgres(postgres, events), "--content", content, "--postgres", postgres);
            Console.WriteLine($"dashboard : GET /admin sur {events:N0} événements en 30 jours, médiane de 7 (max)");
            var onSqlite = Goal.Report("tableau de bord, SQLite", $"{sqlite.Median} ms ({sqlite.Max} ms)", $"moins de {GoalMs} ms", sqlite.Median < GoalMs);
            var onPostgres = Goal.Report("tableau de bord, PostgreSQL", $"{pg.Median} ms ({pg.Max} ms)", $"moins de {GoalMs} ms", pg.Median < GoalMs);
            // Both results are already computed and reported here, so a miss on SQLite does not
            // hide the PostgreSQL figure.
            return onSqlite && onPostgres ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(long Median, long Max)> MeasureAsync(int events, Action load, params string[] options)
    {
        // The first start makes the schema; the events go in directly, as they would have over a month.
        using (await ServerProcess.StartAsync([.. options])) { }
        // The first server has been disposed by now, so the load does not compete with it for the
        // database.
        load();
        using var server = await ServerProcess.StartAsync([.. options, $"--Admin:Token={Token}"]);
        using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(2) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        var times = new List<long>();
        for (var i = 0; i < 8; i++)
        {
            var clock = Stopwatch.StartNew();
            var page = await client.GetStringAsync("admin");
            // Checked before the clock is read, so a page without a chart stops the benchmark
            // instead of counting as a time.
            if (!page.Contains("<svg")) throw new InvalidOperationException("no dashboard");
            if (i > 0) times.Add(clock.ElapsedMilliseconds);
        }
        times.Sort();
        // Seven sorted times remain: index 3 is the median and the last one the maximum.
        return (times[times.Count / 2], times[^1]);
    }

    private static IEnumerable<(DateTime Received, string Mail, string Type)> Events(int count)
    {
        // The fixed seed repeats the same offsets, users and types for each store; the current
        // time they are subtracted from differs slightly.
        var random = new Random(42);
        var now = DateTime.UtcNow;
        for (var i = 0; i < count; i++)
        {
            // About one event in ten is "utilisation"; the others name one of "Document 0" to
            // "Document 499".
            var type = random.Next(10) == 0 ? "utilisation" : $"Document {random.Next(500)}";
            yield return (now.AddSeconds(-random.Next(30 * 24 * 3600)), $"user{random.Next(200)}@vitrine.example", type);
        }
    }

    private static void LoadSqlite(string db, int count)
    {
        // Without pooling, disposing the connection closes the file, leaving no handle open when
        // the server starts or the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        // One transaction for all rows: otherwise each insert would commit on its own, which is
        // far slower.
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO usage_events (received, mail, type) VALUES ($r, $m, $t)";
        var received = command.Parameters.Add("$r", SqliteType.Text);
        var mail = command.Parameters.Add("$m", SqliteType.Text);
        var type = command.Parameters.Add("$t", SqliteType.Text);
        foreach (var e in Events(count))
        {
            // Fixed width with the year first, so text order is time order; the literal Z holds
            // because the times are UTC.
            received.Value = e.Received.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            mail.Value = e.Mail;
            type.Value = e.Type;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static void LoadPostgres(string connectionString, int count)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        // The writes below must follow this column order. The block ends the import before the
        // next command, as the connection is busy during a COPY, and leaving it without Complete
        // discards the rows.
        using (var import = connection.BeginBinaryImport("COPY usage_events (received, mail, type) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var e in Events(count))
            {
                import.StartRow();
                import.Write(e.Received, NpgsqlDbType.TimestampTz);
                import.Write(e.Mail, NpgsqlDbType.Text);
                import.Write(e.Type, NpgsqlDbType.Text);
            }
            import.Complete();
        }
        // Refreshes the planner's statistics at once, so the timed queries are not planned as if
        // the table were still empty.
        using var analyse = new NpgsqlCommand("ANALYZE usage_events", connection);
        analyse.ExecuteNonQuery();
    }
}
