/*
 * Exercises the server against a PostgreSQL schema that several instances share or that becomes
 * unreachable. Servers started with the same `TempFolder` work on the same schema, named by that
 * folder, which is how the tests put them in competition. `Query` goes round the servers to
 * prepare the schema or read the tables directly. Stopping a server keeps the schema and disposing
 * it does not, so the choice between the two matters wherever a schema must outlive a server.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Vitrine.Server.Tests;

/// <summary>What only a shared database shows: several servers on one PostgreSQL, and the database going away.</summary>
[PostgresStore]
public sealed class PostgresStoreTests
{
    [StoreFact]
    public async Task Two_servers_receiving_one_share_at_the_same_moment_record_it_once()
    {
        using var folder = new TempFolder();
        await using var first = await TestServer.StartAsync(Store.Postgres, AdminClient.WithAdmin, folder);
        await using var second = await TestServer.StartAsync(Store.Postgres, AdminClient.WithAdmin, folder);
        var share = new Dictionary<string, string> { ["user"] = "7", ["client"] = "Dupont", ["idsend"] = "3,", ["uid"] = "uid-partagé" };

        // The 40 posts carry one uid and alternate between the servers, 20 each, so a duplicate
        // check held in one server's memory would let a second row through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            (i % 2 == 0 ? first : second).Client.PostAsync("/sarvel/insertUser.php", new FormUrlEncodedContent(share))));

        Assert.All(answers, answer => Assert.Equal(HttpStatusCode.OK, answer.StatusCode));
        Assert.Single(await AdminClient.ItemsAsync(first.Client, "shares"));
    }

    [StoreFact]
    public async Task Servers_starting_together_on_an_empty_database_create_the_schema_once()
    {
        using var folder = new TempFolder();
        await TestPostgres.SchemaAsync(folder.SchemaName); // the test's own schema, empty
        // Four servers find the same empty schema at once, so each has reason to create the
        // tables; all four must start without error.
        var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => TestServer.StartAsync(Store.Postgres, folder: folder)));

        // Expects one row holding 5. A schema recorded twice would give a second row.
        Assert.Equal([5L], await Query<long>(folder, "SELECT version FROM vitrine_schema"));
        foreach (var server in servers) await server.StopAsync();
        // The servers were stopped, not disposed, so the test drops the schema itself.
        await TestPostgres.DropSchemaAsync(folder.SchemaName);
    }

    // The events of a database at version 4 are folded into the daily totals once, by the first of two servers
    // starting together on it.
    [StoreFact]
    public async Task A_database_of_an_earlier_version_is_brought_up_to_date_with_its_events_counted_once()
    {
        using var folder = new TempFolder();
        // `Query` serves here to run a script: it returns no rows, so the type argument has no
        // effect.
        await Query<int>(folder, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Stores", "Fixtures", "postgres-version-4.sql")));
        // Both ends of the range are included, and a day without events still has its line, with
        // 0.
        string[] days = ["jour,consultations", "2026-12-20,2", "2026-12-21,1", "2026-12-22,0"];
        string[] users = ["mail,consultations", "a@x.fr,2", "b@x.fr,2"];
        const string Range = "from=2026-12-20&to=2026-12-22";

        // Stopped, not disposed: the schema stays for the restart.
        var servers = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => TestServer.StartAsync(Store.Postgres, AdminClient.WithAdmin, folder)));
        // One report is asked of each server, to show that both read the same totals whichever of
        // them did the folding.
        Assert.Equal(days, await AdminClient.CsvAsync(servers[0].Client, "consultations-par-jour", Range));
        Assert.Equal(users, await AdminClient.CsvAsync(servers[1].Client, "utilisateurs", Range));
        foreach (var server in servers) await server.StopAsync();
        // Counting the same events a second time would raise this sum above 4. The cast fixes the
        // column type to bigint, which `Query` reads as `long` whatever type `sum` returns.
        Assert.Equal([4L], await Query<long>(folder, "SELECT sum(n)::bigint FROM usage_day_types"));
        Assert.Equal([5L], await Query<long>(folder, "SELECT version FROM vitrine_schema"));

        // Events put in the database by other means, more than one fold takes at a time, are folded by the dashboard.
        await Query<int>(folder, "INSERT INTO usage_events (received, mail, type) SELECT '2026-12-22T12:00:00Z', 'c@x.fr', 'Fiche' FROM generate_series(1, 40000)");
        await using var restarted = await TestServer.StartAsync(Store.Postgres, AdminClient.WithAdmin, folder);
        // The 40,000 inserted events join the one Fiche already counted, which gives 40,001. Any
        // batch left unfolded when the report is built would show as a smaller number.
        Assert.Equal(["document,ouvertures", "Fiche,40001", "Guide,2"], await AdminClient.CsvAsync(restarted.Client, "documents", Range));
        Assert.Equal(["mail,consultations", "c@x.fr,40000", "a@x.fr,2", "b@x.fr,2"], await AdminClient.CsvAsync(restarted.Client, "utilisateurs", Range));
    }

    [StoreFact]
    public async Task While_the_database_is_away_records_get_503_logged_once_content_is_served_and_it_recovers()
    {
        using var folder = new TempFolder();
        var direct = new NpgsqlConnectionStringBuilder(await TestPostgres.SchemaAsync(folder.SchemaName));
        // The server reaches PostgreSQL through this proxy, so the test can cut its connection
        // without stopping the database that other tests use.
        await using var proxy = new TcpProxy(direct.Port);
        direct.Port = proxy.Port;
        var log = new CapturedLog();
        await using var server = await TestServer.StartAsync(Store.Postgres,
            options => AdminClient.WithAdmin(options) with { PostgresConnectionString = direct.ToString(), ExtraLogger = log }, folder);
        server.WriteContent("ver.xml", "<xml><data><ver_data>1</ver_data></data></xml>");
        server.WriteFile("notice.pdf", 10);
        // One event is recorded before the cut, which proves that the path through the proxy works
        // and leaves a row to find again at the end.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=avant")).StatusCode);

        proxy.Cut();
        var statistics = await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=pendant");
        var share = await server.Client.PostAsync("/sarvel/insertUser.php", new FormUrlEncodedContent([new("uid", "u-1")]));
        using var admin = new HttpRequestMessage(HttpMethod.Get, "/admin");
        admin.Headers.Authorization = new("Bearer", AdminClient.Token);
        var dashboard = await server.Client.SendAsync(admin);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, statistics.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, share.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, dashboard.StatusCode);
        // Fifty more failures follow the first three, so that a warning written per request could
        // not pass the next check.
        for (var i = 0; i < 50; i++)
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=encore")).StatusCode);
        // One entry at warning level or above for the whole outage, and it names the path of the
        // request that failed first.
        Assert.Contains("/php/addStatApp.php", Assert.Single(log.Entries, entry => entry.Level >= LogLevel.Warning).Message);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/xml/ver.xml")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/brelo/datas_STR/notice.pdf")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/brelo/index.php")).StatusCode);

        proxy.Restore();
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=après")).StatusCode);
        // Newest first. Neither "pendant" nor "encore" appears: an event answered with 503 was not
        // kept aside to be recorded later.
        Assert.Equal(["après", "avant"], (await AdminClient.ItemsAsync(server.Client, "events")).Select(e => e.GetProperty("type").GetString()));
    }

    /// <summary>
    /// Opens a connection of its own on the test's schema and returns the first column of each row.
    /// The type argument must match that column's type, since `GetFieldValue` throws when it cannot
    /// convert.
    /// </summary>
    private static async Task<List<T>> Query<T>(TempFolder folder, string sql)
    {
        await using var connection = new NpgsqlConnection(await TestPostgres.SchemaAsync(folder.SchemaName));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(reader.GetFieldValue<T>(0));
        return rows;
    }
}
