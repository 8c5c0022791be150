/*
 * Writes by hand a SQLite file with older tables and one event, then starts a server on it. The
 * server must keep the old event, accept a new one and count both in the documents export.
 */
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Tests;

public sealed class SqliteMigrationTests
{
    [Fact]
    public async Task A_file_of_an_earlier_server_is_brought_up_to_date_with_its_records()
    {
        using var folder = new TempFolder();
        // The file must have the name the test server opens in this folder. Without pooling,
        // disposing the connection really closes the file before the server starts.
        using (var connection = new SqliteConnection($"Data Source={folder.Combine("records.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // These tables hold records but no version and no totals, so the server has to work
            // out the earlier counts from the events.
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
        await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=Guide%20ancien");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/export/documents.csv");
        request.Headers.Authorization = new("Bearer", AdminClient.Token);
        var csv = await (await server.Client.SendAsync(request)).Content.ReadAsStringAsync();

        // One event from before and one just sent, with the same type, make 2.
        Assert.Equal("document,ouvertures\r\nGuide ancien,2\r\n", csv);
        Assert.Equal(2, (await AdminClient.ItemsAsync(server.Client, "events")).Length);
    }
}
