/*
 * Places database files of older layouts in a test folder, starts a server on them, and checks
 * through its HTTP exports that old records survive and new ones are added. The first test builds
 * such a file by hand; the second copies stored fixtures and also compares the resulting schema
 * with that of a file the server creates from nothing. Schema files are read only after their
 * server has stopped.
 */
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Tests;

public sealed class SqliteMigrationTests
{
    [Fact]
    public async Task A_file_of_an_earlier_server_is_brought_up_to_date_with_its_records()
    {
        using var folder = new TempFolder();
        // This block closes the connection before the server opens the file; without pooling,
        // closing also releases the file itself.
        using (var connection = new SqliteConnection($"Data Source={folder.Combine("records.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = """
                CREATE TABLE usage_events (id INTEGER PRIMARY KEY, received TEXT NOT NULL, mail TEXT NOT NULL, type TEXT NOT NULL);
                CREATE TABLE shares (id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, message TEXT NOT NULL,
                    client TEXT NOT NULL, mail TEXT NOT NULL, tel TEXT NOT NULL, idsend TEXT NOT NULL, uid TEXT UNIQUE);
                CREATE TABLE forms (id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, answers TEXT NOT NULL, idu TEXT UNIQUE);
                INSERT INTO usage_events (received, mail, type) VALUES (strftime('%Y-%m-%dT%H:%M:%fZ', 'now'), 'a@x.fr', 'Guide ancien');
                """;
            command.ExecuteNonQuery();
        }

        await using var server = await TestServer.StartAsync(AdminClient.WithAdmin, folder);
        // Adds a second event of the same type as the old row, so the export's count of 2 proves
        // that old and new records are totalled together.
        await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=Guide%20ancien");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/export/documents.csv");
        request.Headers.Authorization = new("Bearer", AdminClient.Token);
        var csv = await (await server.Client.SendAsync(request)).Content.ReadAsStringAsync();

        Assert.Equal("document,ouvertures\r\nGuide ancien,2\r\n", csv);
        Assert.Equal(2, (await AdminClient.ItemsAsync(server.Client, "events")).Length);
    }

    // Files written by earlier servers: at version 3 the totals were kept by a trigger and the events had a time
    // index; at version 7 (the last before the schema's steps were regrouped) one event is not yet folded and
    // another has the moment it happened, a day before it arrived.
    [Theory]
    [InlineData("version-3.db", "2026-12-20,1", "2026-12-21,1")]
    [InlineData("version-7.db", "2026-12-20,1", "2026-12-21,2")]
    public async Task A_file_written_by_an_earlier_version_opens_with_its_records_counted_once_and_the_schema_of_a_new_file(
        string fixture, string firstDay, string secondDay)
    {
        using var folder = new TempFolder();
        // Works on a copy, since the server changes the file it opens and the fixture must stay as
        // it was.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Stores", "Fixtures", fixture), folder.Combine("records.db"));

        // Stopped, not disposed: the folder stays for the schema's reading.
        var server = await TestServer.StartAsync(AdminClient.WithAdmin, folder);
        try
        {
            // The last day has no events and is still listed with 0. A record counted both in old
            // totals and again on opening would raise the other figures.
            Assert.Equal(["jour,consultations", firstDay, secondDay, "2026-12-22,0"],
                await AdminClient.CsvAsync(server.Client, "consultations-par-jour", "from=2026-12-20&to=2026-12-22"));
            Assert.Single(await AdminClient.ItemsAsync(server.Client, "shares"));
            Assert.Single(await AdminClient.ItemsAsync(server.Client, "forms"));
            // The upgraded file must also accept new records, not only show the old ones.
            Assert.True((await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=Guide")).IsSuccessStatusCode);
        }
        finally
        {
            await server.StopAsync();
        }

        using var fresh = new TempFolder();
        // Starting and stopping a server on an empty folder leaves a newly created file as the
        // reference.
        await (await TestServer.StartAsync(folder: fresh)).StopAsync();
        Assert.Equal(Schema(fresh.Combine("records.db")), Schema(folder.Combine("records.db")));
    }

    /// <summary>
    /// Lists each schema object with its SQL text, sorted so that creation order doesn't matter,
    /// then the schema version. The comparison is textual: a table with the same columns but a
    /// differently written CREATE statement counts as different.
    /// </summary>
    private static string[] Schema(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // SQLite stores no SQL for the indexes it makes itself for UNIQUE columns; without
        // coalesce the whole joined text would be NULL and GetString would throw.
        command.CommandText = "SELECT type || ' ' || name || ': ' || coalesce(sql, '') FROM sqlite_master ORDER BY type, name";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        using var version = connection.CreateCommand();
        version.CommandText = "PRAGMA user_version";
        // Includes the version number, so a file with the right tables but the wrong version is
        // also caught.
        rows.Add("version " + version.ExecuteScalar());
        return [.. rows];
    }
}
