/*
 * Changes the SQLite file behind a running server's back and checks that answers and totals stay
 * right. Each test opens its own connection to server.DbPath, beside the server's, to add triggers
 * or rows. Events then go in over HTTP through the Event helper, and the results are read from the
 * admin API or the CSV export.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Tests;

public sealed class SqliteStoreTests
{
    [Fact]
    public async Task A_commit_that_fails_is_answered_503_and_records_nothing_and_the_next_one_is_kept()
    {
        await using var server = await TestServer.StartAsync(AdminClient.WithAdmin);
        Assert.Equal(HttpStatusCode.OK, (await Event(server, "avant")).StatusCode);
        // The file refuses one kind of event, as a full disk or a damaged file would refuse them all.
        using (var file = new SqliteConnection($"Data Source={server.DbPath};Pooling=False"))
        {
            file.Open();
            using var refuse = file.CreateCommand();
            // Triggers are stored in the file, so they also act on the server's connections.
            // RAISE(ABORT) makes the insert fail for the value "refusé" and leaves other values
            // alone.
            refuse.CommandText = """
                CREATE TRIGGER refuse BEFORE INSERT ON usage_events WHEN NEW.type = 'refusé'
                BEGIN SELECT RAISE(ABORT, 'refusé'); END;
                CREATE TRIGGER refuse_share BEFORE INSERT ON shares WHEN NEW.uid = 'refusé'
                BEGIN SELECT RAISE(ABORT, 'refusé'); END;
                """;
            refuse.ExecuteNonQuery();
        }

        var refused = await Event(server, "refusé");
        // Sent after a failed event, this shows that shares are answered 503 in the same way.
        var refusedShare = await server.Client.PostAsync("/sarvel/insertUser.php", new FormUrlEncodedContent([new("uid", "refusé")]));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refusedShare.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Event(server, "après")).StatusCode);
        // The refused event is missing, and the one sent after it was kept: a failed commit does
        // not stop the store from writing.
        Assert.Equal(["après", "avant"], (await AdminClient.ItemsAsync(server.Client, "events")).Select(e => e.GetProperty("type").GetString()));
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "shares"));
    }

    [Fact]
    public async Task Events_put_in_the_file_by_other_means_while_it_runs_are_in_the_totals_once_folded()
    {
        await using var server = await TestServer.StartAsync(AdminClient.WithAdmin);
        Assert.Equal(HttpStatusCode.OK, (await Event(server, "Guide")).StatusCode);
        using (var file = new SqliteConnection($"Data Source={server.DbPath};Pooling=False"))
        {
            file.Open();
            using var insert = file.CreateCommand();
            insert.CommandText = "INSERT INTO usage_events (received, mail, type) VALUES (strftime('%Y-%m-%dT%H:%M:%fZ', 'now'), 'b@x.fr', 'Importé')";
            // These three rows do not pass through the server, so it can learn of them from the
            // file alone.
            for (var i = 0; i < 3; i++) insert.ExecuteNonQuery();
        }

        // Enough events after them for the store to fold its totals.
        await Parallel.ForEachAsync(Enumerable.Range(0, 5000), new ParallelOptions { MaxDegreeOfParallelism = 32 },
            async (_, _) => Assert.Equal(HttpStatusCode.OK, (await Event(server, "Guide")).StatusCode));
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/export/documents.csv");
        request.Headers.Authorization = new("Bearer", AdminClient.Token);
        var csv = await (await server.Client.SendAsync(request)).Content.ReadAsStringAsync();

        // Guide has 1 event from the start and 5000 from the loop, so 5001. Importé has its 3
        // inserted rows: folding must neither miss them nor count them twice.
        Assert.Equal("document,ouvertures\r\nGuide,5001\r\nImporté,3\r\n", csv);
    }

    /// <summary>
    /// The type is escaped, so accented letters such as those of "refusé" are sent as UTF-8 percent
    /// codes.
    /// </summary>
    private static Task<HttpResponseMessage> Event(TestServer server, string type) =>
        server.Client.GetAsync($"/php/addStatApp.php?mail=a@x.fr&type={Uri.EscapeDataString(type)}");
}
