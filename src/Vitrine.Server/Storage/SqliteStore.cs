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
    private readonly string connectionString;
    private readonly string path;

    // The one writer commits a batch at a time: it keeps its connection open between batches, and on it
    // one prepared insert a table.
    private SqliteConnection? writer;
    private readonly Dictionary<string, SqliteCommand> inserts = [];

    // The daily totals, folded in by the writer's batches.
    private readonly SqliteTotals totals = new();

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
            SqliteTotals.FoldAll(connection);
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
        totals.BeginBatch(within);
        foreach (var submission in batch)
        {
            var insert = Insert(submission);
            insert.Transaction = within;
            // The parameters in the order Parameters gives them: the arrival time, then the values.
            insert.Parameters[0].Value = TimeValue(submission.Received);
            var values = submission.Values;
            for (var i = 0; i < values.Count; i++) insert.Parameters[i + 1].Value = Stored(values[i].Value) ?? DBNull.Value;
            // An event resent with a uid already kept inserts nothing, and counts for nothing.
            if (insert.ExecuteNonQuery() > 0 && submission is UsageEvent usage) totals.Inserted(TimeText(usage.Happened.UtcDateTime)[..10], usage);
        }
        return Task.CompletedTask;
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
        totals.Committed();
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

    private async Task MigrateAsync()
    {
        await using var connection = (SqliteConnection)await OpenAsync();
        Execute(connection, "PRAGMA journal_mode = WAL;");
        SqliteSchema.Migrate(connection);
    }

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
