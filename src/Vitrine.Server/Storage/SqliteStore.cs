using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>
/// One SQLite file (WAL, synchronous=FULL): the store of a single server. Arrival times are kept as
/// ISO 8601 text in UTC, which sorts as time does.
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
    ];

    private readonly string connectionString;

    // The one writer commits a batch at a time: it keeps its connection open between batches.
    private DbConnection? writer;

    // One writer: the file takes one write transaction at a time.
    private SqliteStore(string path) : base(writers: 1) =>
        // No pooling: a stopped server must leave the file closed (tests delete it, a restart reopens it).
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();

    /// <summary>Opens the file, creating its folder, the file and the schema, or bringing an older file up to date.</summary>
    public static async Task<SqliteStore> OpenAsync(string path)
    {
        var fullPath = Path.GetFullPath(path);
        if (Path.GetDirectoryName(fullPath) is { } folder) Directory.CreateDirectory(folder);
        var store = new SqliteStore(fullPath);
        await store.Guarded(async () =>
        {
            await store.MigrateAsync();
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

    protected override async Task<DbConnection> OpenWriterAsync() => writer ??= await OpenAsync();

    // After a failure the next batch starts on a new connection.
    protected override async ValueTask ReleaseWriterAsync(DbConnection connection, bool failed)
    {
        if (!failed) return;
        writer = null;
        await connection.DisposeAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        if (writer is not null) await writer.DisposeAsync();
    }

    protected override object TimeValue(DateTimeOffset at) => TimeText(at.UtcDateTime);

    protected override DateTime ReadTime(DbDataReader reader, int column) =>
        DateTime.Parse(reader.GetString(column), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    protected override string DayOf(string column) => $"substr({column}, 1, 10)";

    protected override CountSource UsageCounts(string column) => new(
        column == "mail" ? "usage_day_mails" : "usage_day_types", "day", "sum(n)",
        "day >= substr(@from, 1, 10) AND day < substr(@to, 1, 10)");

    private async Task MigrateAsync()
    {
        await using var connection = (SqliteConnection)await OpenAsync();
        Execute(connection, "PRAGMA journal_mode = WAL;");
        // An immediate transaction: two servers opening one new file migrate it one after the other.
        using var transaction = connection.BeginTransaction(deferred: false);
        using var version = connection.CreateCommand();
        version.Transaction = transaction;
        version.CommandText = "PRAGMA user_version";
        var done = Convert.ToInt32(version.ExecuteScalar());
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
