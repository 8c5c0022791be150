using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode: the store of a single server. Arrival times are kept as ISO 8601 text in
/// UTC, which sorts as time does. The writer commits without waiting for the disk (synchronous=NORMAL:
/// the log is written, not yet flushed) and the log file is flushed apart, once for every batch committed
/// meanwhile, while the next batch is being committed. A share or a form is answered only after that
/// flush, so that it survives a crash of the server and a power cut alike; a usage event at its commit,
/// or after the flush too when the store is opened so.
/// </summary>
internal sealed class SqliteStore : SqlStore
{
    // Each step brings a file from the version before it to its own; user_version records the last done.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS usage_events (
            id INTEGER PRIMARY KEY, received TEXT NOT NULL, mail TEXT NOT NULL, type TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS shares (
            id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, message TEXT NOT NULL,
            client TEXT NOT NULL, mail TEXT NOT NULL, tel TEXT NOT NULL, idsend TEXT NOT NULL, uid TEXT UNIQUE);
        CREATE TABLE IF NOT EXISTS forms (
            id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, answers TEXT NOT NULL,
            idu TEXT UNIQUE);
        """,
        """
        CREATE INDEX IF NOT EXISTS usage_events_received ON usage_events (received, type, mail);
        CREATE INDEX IF NOT EXISTS shares_received ON shares (received);
        CREATE INDEX IF NOT EXISTS forms_received ON forms (received);
        """,
        // Totals a day by type and by mail, kept as events arrive: the dashboard reads a few thousand rows
        // instead of grouping a month of events.
        """
        CREATE TABLE IF NOT EXISTS usage_day_types (
            day TEXT NOT NULL, type TEXT NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (day, type)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS usage_day_mails (
            day TEXT NOT NULL, mail TEXT NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (day, mail)) WITHOUT ROWID;
        DELETE FROM usage_day_types;
        DELETE FROM usage_day_mails;
        INSERT INTO usage_day_types SELECT substr(received, 1, 10), type, count(*) FROM usage_events GROUP BY 1, 2;
        INSERT INTO usage_day_mails SELECT substr(received, 1, 10), mail, count(*) FROM usage_events GROUP BY 1, 2;
        CREATE TRIGGER IF NOT EXISTS usage_events_totals AFTER INSERT ON usage_events BEGIN
            INSERT INTO usage_day_types (day, type, n) VALUES (substr(NEW.received, 1, 10), NEW.type, 1)
                ON CONFLICT (day, type) DO UPDATE SET n = n + 1;
            INSERT INTO usage_day_mails (day, mail, n) VALUES (substr(NEW.received, 1, 10), NEW.mail, 1)
                ON CONFLICT (day, mail) DO UPDATE SET n = n + 1;
        END;
        """,
        // The totals are folded in from the events by the batch (see FoldTotals) instead of by a trigger,
        // and nothing reads the events by time any more: each insert touches one table.
        """
        DROP TRIGGER IF EXISTS usage_events_totals;
        DROP INDEX IF EXISTS usage_events_received;
        CREATE TABLE IF NOT EXISTS usage_totals_folded (upto INTEGER NOT NULL);
        DELETE FROM usage_totals_folded;
        INSERT INTO usage_totals_folded SELECT coalesce(max(id), 0) FROM usage_events;
        """,
        // When an event happened, as the device says (it may have kept it offline), and its id, which makes
        // a resent event count once. The events before have neither: they count on their arrival day.
        """
        ALTER TABLE usage_events ADD COLUMN quand TEXT;
        ALTER TABLE usage_events ADD COLUMN uid TEXT;
        CREATE UNIQUE INDEX IF NOT EXISTS usage_events_uid ON usage_events (uid);
        """,
        // The catalogue files' hashes, by name, with the length and modification time they hold for.
        """
        CREATE TABLE IF NOT EXISTS file_hashes (
            name TEXT PRIMARY KEY, length INTEGER NOT NULL, modified INTEGER NOT NULL, sha256 TEXT NOT NULL) WITHOUT ROWID;
        """,
        // A share's page token and what became of its mail; the mails waiting to be sent; the requests made of
        // the shares' pages.
        """
        ALTER TABLE shares ADD COLUMN token TEXT;
        ALTER TABLE shares ADD COLUMN mail_accepted TEXT;
        ALTER TABLE shares ADD COLUMN mail_failed TEXT;
        ALTER TABLE shares ADD COLUMN mail_reason TEXT;
        ALTER TABLE shares ADD COLUMN mail_attempts INTEGER;
        CREATE UNIQUE INDEX IF NOT EXISTS shares_token ON shares (token);
        CREATE TABLE IF NOT EXISTS share_mails (
            share_id INTEGER PRIMARY KEY, received TEXT NOT NULL, attempts INTEGER NOT NULL DEFAULT 0,
            due TEXT, lease_until TEXT, reason TEXT);
        CREATE TABLE IF NOT EXISTS share_requests (
            id INTEGER PRIMARY KEY, received TEXT NOT NULL, token TEXT NOT NULL, method TEXT NOT NULL, kind TEXT NOT NULL,
            document INTEGER, user_agent TEXT NOT NULL, opening INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS share_requests_token ON share_requests (token);
        CREATE INDEX IF NOT EXISTS share_requests_received ON share_requests (received);
        """,
    ];

    // The day an event is counted on (yyyy-MM-dd, UTC).
    private const string EventDay = "substr(" + EventTime + ", 1, 10)";

    // Adds the events after the last one folded to the daily totals, counting them from the table.
    private const string FoldTotals = $$"""
        INSERT INTO usage_day_types (day, type, n)
            SELECT {{EventDay}}, type, count(*) FROM usage_events WHERE id > (SELECT upto FROM usage_totals_folded) GROUP BY 1, 2
            ON CONFLICT (day, type) DO UPDATE SET n = n + excluded.n;
        INSERT INTO usage_day_mails (day, mail, n)
            SELECT {{EventDay}}, mail, count(*) FROM usage_events WHERE id > (SELECT upto FROM usage_totals_folded) GROUP BY 1, 2
            ON CONFLICT (day, mail) DO UPDATE SET n = n + excluded.n;
        UPDATE usage_totals_folded SET upto = (SELECT coalesce(max(id), upto) FROM usage_events);
        """;

    // Events not yet folded are counted from the events themselves by the dashboard: a few thousand at most.
    private const int FoldEvery = 4096;

    private const string AddTypeTotal =
        "INSERT INTO usage_day_types (day, type, n) VALUES (@day, @key, @n) ON CONFLICT (day, type) DO UPDATE SET n = n + excluded.n";
    private const string AddMailTotal =
        "INSERT INTO usage_day_mails (day, mail, n) VALUES (@day, @key, @n) ON CONFLICT (day, mail) DO UPDATE SET n = n + excluded.n";

    private readonly string connectionString;
    private readonly string path;

    // The one writer commits a batch at a time: it keeps its connection open between batches, and on it
    // one prepared insert a table.
    private SqliteConnection? writer;
    private readonly Dictionary<string, SqliteCommand> inserts = [];

    // The events committed since the totals were last folded (at start they are all folded), tallied as
    // they were inserted, so that folding them does not read them back; and those of the batch in hand,
    // added once it is committed.
    private readonly UsageTally unfolded = new();
    private readonly UsageTally inBatch = new();
    private bool foldedInBatch;

    // One writer: the file takes one write transaction at a time.
    private SqliteStore(string path, bool eventsWaitForDisk) : base(writers: 1, flushedApart: true, everyAnswerFlushed: eventsWaitForDisk)
    {
        this.path = path;
        // No pooling: a stopped server must leave the file closed (tests delete it, a restart reopens it).
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>Opens the file, creating its folder, the file and the schema, or bringing an older file up to date.</summary>
    /// <param name="eventsWaitForDisk">Usage events are answered once flushed, not at their commit.</param>
    public static async Task<SqliteStore> OpenAsync(string path, bool eventsWaitForDisk = false)
    {
        var fullPath = Path.GetFullPath(path);
        if (Path.GetDirectoryName(fullPath) is { } folder) Directory.CreateDirectory(folder);
        var store = new SqliteStore(fullPath, eventsWaitForDisk);
        await store.Guarded(async () =>
        {
            await store.MigrateAsync();
            return true;
        });
        await store.Guarded(async () =>
        {
            // Events put in the file by other means than this store are counted from now on.
            await using var connection = (SqliteConnection)await store.OpenAsync();
            using var transaction = connection.BeginTransaction(deferred: false);
            Execute(connection, FoldTotals, transaction);
            transaction.Commit();
            return true;
        });
        return store;
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        Execute(connection, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;");
        return connection;
    }

    protected override async Task<DbConnection> OpenWriterAsync()
    {
        if (writer is null)
        {
            var connection = (SqliteConnection)await OpenAsync();
            Execute(connection, "PRAGMA synchronous = NORMAL;");
            writer = connection;
        }
        return writer;
    }

    protected override Task InsertAsync(IReadOnlyList<Submission> batch, DbConnection connection, DbTransaction? transaction)
    {
        var within = (SqliteTransaction)transaction!;
        inBatch.Clear();
        foldedInBatch = unfolded.Count >= FoldEvery;
        if (foldedInBatch) Fold(within);
        foreach (var submission in batch)
        {
            var insert = Insert(submission);
            insert.Transaction = within;
            // The parameters in the order Parameters gives them: the arrival time, then the values.
            insert.Parameters[0].Value = TimeValue(submission.Received);
            var values = submission.Values;
            for (var i = 0; i < values.Count; i++) insert.Parameters[i + 1].Value = Stored(values[i].Value) ?? DBNull.Value;
            // An event resent with a uid already kept inserts nothing, and counts for nothing.
            if (insert.ExecuteNonQuery() > 0 && submission is UsageEvent usage) inBatch.Add(((string)TimeValue(usage.Happened))[..10], usage);
        }
        return Task.CompletedTask;
    }

    // The committed events after the last fold are added to the totals from their tally, unless the file
    // holds others (put there by other means than this store): then they are all counted from the table.
    private void Fold(SqliteTransaction transaction)
    {
        using var bounds = writer!.CreateCommand();
        bounds.Transaction = transaction;
        bounds.CommandText = "SELECT (SELECT upto FROM usage_totals_folded), (SELECT max(id) FROM usage_events)";
        bool onlyOurs;
        using (var reader = bounds.ExecuteReader())
        {
            reader.Read();
            onlyOurs = !reader.IsDBNull(0) && !reader.IsDBNull(1) && reader.GetInt64(1) - reader.GetInt64(0) == unfolded.Count;
        }
        if (!onlyOurs)
        {
            Execute(writer, FoldTotals, transaction);
            return;
        }
        AddTotals(transaction, AddTypeTotal, unfolded.ByType.Select(total => (total.Key.Day, total.Key.Type, total.Value)));
        AddTotals(transaction, AddMailTotal, unfolded.ByMail.Select(total => (total.Key.Day, total.Key.Mail, total.Value)));
        Execute(writer, "UPDATE usage_totals_folded SET upto = (SELECT max(id) FROM usage_events)", transaction);
    }

    private void AddTotals(SqliteTransaction transaction, string sql, IEnumerable<(string Day, string Key, int N)> totals)
    {
        using var add = writer!.CreateCommand();
        add.Transaction = transaction;
        add.CommandText = sql;
        var day = add.Parameters.Add("@day", SqliteType.Text);
        var key = add.Parameters.Add("@key", SqliteType.Text);
        var n = add.Parameters.Add("@n", SqliteType.Integer);
        foreach (var total in totals)
        {
            (day.Value, key.Value, n.Value) = total;
            add.ExecuteNonQuery();
        }
    }

    // The statement of the submission's table, prepared on the writer's connection when first used.
    private SqliteCommand Insert(Submission submission)
    {
        if (inserts.TryGetValue(submission.Table, out var insert)) return insert;
        insert = writer!.CreateCommand();
        insert.CommandText = InsertSql(submission);
        foreach (var (name, _) in Parameters(submission)) insert.Parameters.Add(name, SqliteType.Text);
        insert.Prepare();
        inserts.Add(submission.Table, insert);
        return insert;
    }

    // A flush of the log file covers every commit written to it before. Without a log file, the last
    // connection closed has checkpointed it into the database file, which that checkpoint flushed.
    protected override Task FlushAsync() => Guarded(() =>
    {
        try
        {
            using var log = File.OpenHandle(path + "-wal", FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.FlushToDisk(log);
        }
        catch (FileNotFoundException)
        {
        }
        return Task.FromResult(true);
    });

    // After a failure the next batch starts on a new connection, and what was tallied of it is dropped.
    protected override async ValueTask ReleaseWriterAsync(DbConnection connection, bool failed)
    {
        if (failed)
        {
            await CloseWriterAsync();
            return;
        }
        if (foldedInBatch) unfolded.Clear();
        unfolded.Add(inBatch);
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await CloseWriterAsync();
    }

    private async Task CloseWriterAsync()
    {
        foreach (var insert in inserts.Values) await insert.DisposeAsync();
        inserts.Clear();
        if (writer is not null) await writer.DisposeAsync();
        writer = null;
    }

    // The inserts of a batch run one after the other on the writer's connection: the one before was that row's.
    protected override string NewRowId(string table, string column, string parameter) => "last_insert_rowid() WHERE changes() = 1";

    protected override object TimeValue(DateTimeOffset at) => TimeText(at.UtcDateTime);

    protected override DateTime ReadTime(DbDataReader reader, int column) =>
        DateTime.Parse(reader.GetString(column), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    protected override string DayOf(string column) => $"substr({column}, 1, 10)";

    // The folded totals and the events after them: exact at every moment.
    protected override CountSource UsageCounts(string column) => new(
        $"(SELECT day, {column}, n FROM usage_day_{column}s UNION ALL " +
        $"SELECT {EventDay}, {column}, 1 FROM usage_events WHERE id > (SELECT upto FROM usage_totals_folded))",
        "day", "sum(n)", "day >= substr(@from, 1, 10) AND day < substr(@to, 1, 10)");

    private async Task MigrateAsync()
    {
        await using var connection = (SqliteConnection)await OpenAsync();
        Execute(connection, "PRAGMA journal_mode = WAL;");
        // An immediate transaction: two servers opening one new file migrate it one after the other.
        using var transaction = connection.BeginTransaction(deferred: false);
        using var version = connection.CreateCommand();
        version.Transaction = transaction;
        version.CommandText = "PRAGMA user_version";
        var done = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (done >= Migrations.Length) return;
        for (var step = done; step < Migrations.Length; step++) Execute(connection, Migrations[step], transaction);
        Execute(connection, $"PRAGMA user_version = {Migrations.Length}", transaction);
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
