using Microsoft.Data.Sqlite;

namespace Vitrine.App.Tests.Harness;

/// <summary>What the test's server recorded, read back from its database (kept beside the data directory).</summary>
public static class ServerDatabase
{
    /// <summary>Every row of a query, each column as text ("" for NULL).</summary>
    public static List<string[]> Rows(AppRun run, string sql) => Rows(Path.Combine(Path.GetDirectoryName(run.Data.Root)!, "server.db"), sql);

    /// <summary>Every row of a query on the database file <paramref name="db"/>.</summary>
    public static List<string[]> Rows(string db, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "" : reader.GetString(i))]);
        return rows;
    }

    /// <summary>The shares, oldest first: user, message, client, mail, tel, idsend, uid.</summary>
    public static List<string[]> Shares(AppRun run) =>
        Rows(run, "SELECT user_id, message, client, mail, tel, idsend, uid FROM shares ORDER BY id");

    /// <summary>The forms, oldest first: user, answers (JSON of f1..f42), idu.</summary>
    public static List<string[]> Forms(AppRun run) =>
        Rows(run, "SELECT user_id, answers, idu FROM forms ORDER BY id");

    /// <summary>The usage events' types, oldest first.</summary>
    public static List<string> EventTypes(AppRun run) => [.. Rows(run, "SELECT type FROM usage_events ORDER BY id").Select(r => r[0])];
}
