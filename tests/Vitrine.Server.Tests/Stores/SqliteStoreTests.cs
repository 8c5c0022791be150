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
            refuse.CommandText = """
                CREATE TRIGGER refuse BEFORE INSERT ON usage_events WHEN NEW.type = 'refusé'
                BEGIN SELECT RAISE(ABORT, 'refusé'); END;
                CREATE TRIGGER refuse_share BEFORE INSERT ON shares WHEN NEW.uid = 'refusé'
                BEGIN SELECT RAISE(ABORT, 'refusé'); END;
                """;
            refuse.ExecuteNonQuery();
        }

        var refused = await Event(server, "refusé");
        var refusedShare = await server.Client.PostAsync("/sarvel/insertUser.php", new FormUrlEncodedContent([new("uid", "refusé")]));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refusedShare.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Event(server, "après")).StatusCode);
        Assert.Equal(["après", "avant"], (await AdminClient.ItemsAsync(server.Client, "events")).Select(e => e.GetProperty("type").GetString()));
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "shares"));
    }

    private static Task<HttpResponseMessage> Event(TestServer server, string type) =>
        server.Client.GetAsync($"/php/addStatApp.php?mail=a@x.fr&type={Uri.EscapeDataString(type)}");
}
