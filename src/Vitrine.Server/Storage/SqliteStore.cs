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
    ];

    private readonly string connectionString;

    private SqliteStore(string path) =>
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

    protected override object TimeValue(DateTimeOffset at) => TimeText(at.UtcDateTime);

    protected override DateTime ReadTime(DbDataReader reader, int column) =>
        DateTime.Parse(reader.GetString(column), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    protected override string DayOf(string column) => $"substr({column}, 1, 10)";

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
