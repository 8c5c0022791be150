using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>The SQLite file that keeps what clients send: opening it creates the schema.</summary>
internal sealed class Database(string path)
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS usage_events (
            id INTEGER PRIMARY KEY, received TEXT NOT NULL, mail TEXT NOT NULL, type TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS shares (
            id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, message TEXT NOT NULL,
            client TEXT NOT NULL, mail TEXT NOT NULL, tel TEXT NOT NULL, idsend TEXT NOT NULL, uid TEXT UNIQUE);
        CREATE TABLE IF NOT EXISTS forms (
            id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, answers TEXT NOT NULL,
            idu TEXT UNIQUE);
        """;

    // No pooling: a stopped server must leave the file closed (tests delete it, a restart reopens it).
    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = Path.GetFullPath(path),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>Creates the folder, the file and the tables, and switches the file to WAL.</summary>
    public void Initialise()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode = WAL;");
        Execute(connection, Schema);
    }

    /// <summary>A connection whose commits reach the disk before they return.</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;");
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
