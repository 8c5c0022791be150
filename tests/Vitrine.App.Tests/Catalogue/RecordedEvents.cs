using Microsoft.Data.Sqlite;
using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The usage events the test's server recorded, as it decoded them, oldest first.</summary>
public static class RecordedEvents
{
    public static List<(string Mail, string Type)> Of(AppRun run)
    {
        // The harness keeps the server's database beside the data directory.
        var db = Path.Combine(Path.GetDirectoryName(run.Data.Root)!, "server.db");
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT mail, type FROM usage_events ORDER BY id";
        using var reader = command.ExecuteReader();
        var events = new List<(string, string)>();
        while (reader.Read()) events.Add((reader.GetString(0), reader.GetString(1)));
        return events;
    }
}
