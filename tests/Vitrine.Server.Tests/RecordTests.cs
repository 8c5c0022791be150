/*
 * Specifies what the server records from its three public entry points, usage events, shares and
 * forms, and what it refuses. Each test starts a server on the store given to the class, sends
 * requests to it, then mostly reads the result back through the administration lists rather than
 * from the database. A refusal is therefore checked twice where it matters: by its status code,
 * and by the absence of a row. `Share` and `Form` build the usual request bodies; tests about
 * encoding, length or framing build theirs by hand.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using System.Text.Json;

namespace Vitrine.Server.Tests;

/// <summary>
/// Abstract, so xUnit runs these tests through derived classes, each passing the store to use. A
/// test added here must hold for each of those stores.
/// </summary>
public abstract class RecordTests(Store store)
{
    /// <summary>
    /// The cases fix how the query is read. A plus sign stays a plus sign instead of becoming a
    /// space, an empty mail is accepted, and the parameters may come in either order. In the fourth
    /// case the bare &amp; belongs to the type: splitting there, as an ordinary query parser does,
    /// would leave "Guide installation ".
    /// </summary>
    [StoreTheory]
    [InlineData("?mail=camille@vitrine.local&type=utilisation", "camille@vitrine.local", "utilisation")]
    [InlineData("?mail=&type=partage", "", "partage")]
    [InlineData("?mail=jean+devis@x.fr&type=Fiche%20%C3%A9t%C3%A9", "jean+devis@x.fr", "Fiche été")]
    [InlineData("?mail=a@x.fr&type=Guide%20installation%20&%20mise%20en%20service", "a@x.fr", "Guide installation & mise en service")]
    [InlineData("?type=formulaire&mail=a@x.fr", "a@x.fr", "formulaire")]
    public async Task A_usage_event_is_recorded_with_mail_type_and_arrival_time(string query, string mail, string type)
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        // One second of margin on each side allows for rounding in the recorded time.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);

        var response = await server.GetRawAsync("/php/addStatApp.php" + query);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var recorded = Assert.Single(await AdminClient.ItemsAsync(server.Client, "events"));
        Assert.Equal(mail, recorded.GetProperty("mail").GetString());
        Assert.Equal(type, recorded.GetProperty("type").GetString());
        var received = DateTimeOffset.Parse(recorded.GetProperty("received").GetString()!, CultureInfo.InvariantCulture);
        Assert.InRange(received, before, DateTimeOffset.UtcNow.AddSeconds(1));
    }

    [StoreFact]
    public async Task A_share_posted_twice_with_one_uid_is_recorded_once()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        var share = Share(uid: "0f8fad5b-d9cb-469f-a165-70867728950e");

        var first = await server.Client.PostAsync("/sarvel/insertUser.php", Form(share));
        var again = await server.Client.PostAsync("/sarvel/insertUser.php", Form(share));
        var other = await server.Client.PostAsync("/sarvel/insertUser.php", Form(Share(uid: "7c9e6679-7425-40de-944b-e07fc1f90ae7")));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // Three posts but two distinct uids, so two rows. The list is newest first, which puts the
        // share that was sent twice at index 1.
        var shares = await AdminClient.ItemsAsync(server.Client, "shares");
        Assert.Equal(2, shares.Length);
        var recorded = shares[1];
        Assert.Equal("1001", recorded.GetProperty("user").GetString());
        Assert.Equal("Dupont & fils", recorded.GetProperty("client").GetString());
        Assert.Equal("12,7,30,", recorded.GetProperty("idsend").GetString());
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", recorded.GetProperty("uid").GetString());
    }

    [StoreFact]
    public async Task A_form_posted_twice_with_one_idu_is_recorded_once_with_its_42_answers()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        var fields = new List<KeyValuePair<string, string>> { new("user", "1002") };
        // f1 to f7 have a text and f8 to f42 are empty. All 42 must come back, so an empty answer
        // is stored as such and not dropped.
        fields.AddRange(Enumerable.Range(1, 42).Select(i => KeyValuePair.Create($"f{i}", i <= 7 ? $"réponse {i}" : "")));
        fields.Add(new("idu", "d3b07384-d9a0-4c9b-8f1e-2a6c4f1e9b10"));

        Assert.Equal(HttpStatusCode.OK, (await server.Client.PostAsync("/php/form.php", Form(fields))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.PostAsync("/php/form.php", Form(fields))).StatusCode);

        var recorded = Assert.Single(await AdminClient.ItemsAsync(server.Client, "forms"));
        Assert.Equal("1002", recorded.GetProperty("user").GetString());
        var answers = recorded.GetProperty("answers");
        Assert.Equal(42, answers.EnumerateObject().Count());
        Assert.Equal("réponse 7", answers.GetProperty("f7").GetString());
        Assert.Equal("", answers.GetProperty("f42").GetString());
    }

    [StoreFact]
    public async Task Fields_of_4_KiB_are_accepted_and_longer_ones_refused_and_not_recorded()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        var limit = new string('é', 2048); // 4096 bytes in UTF-8
        // 2048 × 2 + 1 = 4097 bytes, one over the limit. The limit applies to the decoded value:
        // percent-encoded, each é takes six characters, so the accepted field travels as 12,288.
        var over = limit + "x";

        var accepted = await server.Client.PostAsync("/sarvel/insertUser.php", Form(Share("u1", message: limit)));
        var longShare = await server.Client.PostAsync("/sarvel/insertUser.php", Form(Share("u2", message: over)));
        var longForm = await server.Client.PostAsync("/php/form.php", Form([new("user", "1"), new("f1", over)]));
        // Plain ASCII letters, one byte each, so 4097 of them go over by one byte as well.
        var longEvent = await server.Client.GetAsync("/php/addStatApp.php?mail=a&type=" + new string('t', 4097));

        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, longShare.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, longForm.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, longEvent.StatusCode);
        // The accepted share is the single row, so neither refused request left a partial record.
        Assert.Single(await AdminClient.ItemsAsync(server.Client, "shares"));
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "forms"));
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "events"));
    }

    [StoreFact]
    public async Task A_request_over_64_KiB_is_refused_even_without_a_length()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        // Twenty values of 4000 characters make over 80,000 bytes, above 65,536, while each value
        // stays under the 4 KiB field limit. The refusal can then be put down to the size of the
        // whole body.
        var fields = Enumerable.Range(0, 20).Select(i => KeyValuePair.Create($"x{i}", new string('a', 4000))).ToList();
        var body = await Form(fields).ReadAsByteArrayAsync();
        var chunked = new StreamContent(new MemoryStream(body));
        // `StreamContent` sets no content type, and a body that is not declared as a form is
        // refused with 415 before its size could be tested.
        chunked.Headers.ContentType = new("application/x-www-form-urlencoded");

        var withLength = await server.Client.PostAsync("/sarvel/insertUser.php", Form(fields));
        // Chunked transfer sends no Content-Length, so the server cannot refuse from the headers
        // and has to count the bytes as it reads them.
        var withoutLength = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/php/form.php")
        {
            Content = chunked,
            Headers = { TransferEncodingChunked = true },
        });

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withLength.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, withoutLength.StatusCode);
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "shares"));
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "forms"));
    }

    [StoreFact]
    public async Task A_body_that_is_not_a_urlencoded_form_is_415()
    {
        await using var server = await TestServer.StartAsync(store);
        var json = new StringContent("{\"user\":\"1\"}", Encoding.UTF8, "application/json");
        var response = await server.Client.PostAsync("/sarvel/insertUser.php", json);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    [StoreFact]
    public async Task Requests_are_not_logged_unless_the_setting_asks()
    {
        var log = new CapturedLog();
        // The level is set to Information so that the absence of a request line comes from the
        // setting and not from a filter on the level.
        await using var server = await TestServer.StartAsync(store, options => options with { MinimumLogLevel = LogLevel.Information, ExtraLogger = log });
        Assert.True((await server.Client.GetAsync("/")).IsSuccessStatusCode);
        Assert.DoesNotContain(log.Entries, entry => entry.Message.StartsWith("GET /", StringComparison.Ordinal));
    }

    [StoreFact]
    public async Task A_malformed_body_is_answered_400_and_logged_as_400_and_at_debug_level_with_the_client()
    {
        var log = new CapturedLog();
        await using var server = await TestServer.StartAsync(store, options => AdminClient.WithAdmin(options) with { MinimumLogLevel = LogLevel.Debug, LogRequests = true, ExtraLogger = log });

        // The body breaks the HTTP framing itself, which `HttpClient` would not send, so the
        // request is written on a bare socket.
        using var socket = new TcpClient();
        await socket.ConnectAsync(server.Server.BaseAddress.Host, server.Server.BaseAddress.Port);
        var stream = socket.GetStream();
        // The first chunk is valid, 6 bytes for user=1. The next size should be hexadecimal and
        // "zz" is not, so the error comes up while the body is being read. Connection: close makes
        // the server end the stream, without which `ReadToEndAsync` would keep waiting.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "POST /sarvel/insertUser.php HTTP/1.1\r\nHost: localhost\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            "Transfer-Encoding: chunked\r\nConnection: close\r\n\r\n6\r\nuser=1\r\nzz\r\n"));
        var answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 400", answer);
        // Waits for the line rather than looking for it at once, since the client can hold the
        // answer before the request has been logged.
        var line = await log.WaitForAsync(entry => entry.Message.StartsWith("POST /sarvel/insertUser.php", StringComparison.Ordinal));
        Assert.Contains(" 400 ", line.Message);
        var unreadable = Assert.Single(log.Entries, entry => entry.Level == LogLevel.Debug && entry.Category.StartsWith("Vitrine", StringComparison.Ordinal));
        Assert.Contains("127.0.0.1", unreadable.Message);
        Assert.Contains("/sarvel/insertUser.php", unreadable.Message);
        // A client's bad request is not a server fault: no warning and no exception may reach the
        // log, whichever category writes it.
        Assert.DoesNotContain(log.Entries, entry => entry.Level >= LogLevel.Warning || entry.Exception is not null);
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "shares"));
    }

    /// <summary>
    /// The first two cases send the same letters percent-encoded and as raw bytes, and both must
    /// follow the declared charset. The third tells windows-1252 from ISO-8859-1: bytes 80 and 9C
    /// are € and œ in the former and control characters in the latter. Without a charset, UTF-8
    /// applies.
    /// </summary>
    [StoreTheory]
    [InlineData("iso-8859-1", "client=Dupont+%E9t%E9&mail=x", "Dupont été")]
    [InlineData("ISO-8859-1", "client=Dupont+\u00e9t\u00e9&mail=x", "Dupont été")]
    [InlineData("windows-1252", "client=%80+%9C&mail=x", "€ œ")]
    [InlineData("utf-8", "client=%C3%A9t%C3%A9&mail=x", "été")]
    [InlineData(null, "client=%C3%A9t%C3%A9&mail=x", "été")]
    public async Task A_form_body_is_decoded_in_the_charset_it_declares(string? charset, string body, string client)
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        var encoding = charset is null ? Encoding.UTF8 : Encoding.Latin1; // raw characters of the body, one byte each
        var content = new ByteArrayContent(encoding.GetBytes(body));
        content.Headers.ContentType = new("application/x-www-form-urlencoded") { CharSet = charset };

        var response = await server.Client.PostAsync("/sarvel/insertUser.php", content);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(client, Assert.Single(await AdminClient.ItemsAsync(server.Client, "shares")).GetProperty("client").GetString());
    }

    [StoreFact]
    public async Task A_form_body_in_a_charset_that_is_not_known_is_415()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        var content = new ByteArrayContent("client=x"u8.ToArray());
        // The media type is right and the charset name is not known, so the server must refuse
        // instead of falling back to UTF-8 and recording a wrongly decoded text.
        content.Headers.ContentType = new("application/x-www-form-urlencoded") { CharSet = "x-inconnu" };

        var response = await server.Client.PostAsync("/sarvel/insertUser.php", content);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "shares"));
    }

    [StoreFact]
    public async Task A_nul_character_in_a_value_is_refused_with_400_and_not_recorded()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);

        // The NUL travels as %00 and appears once decoded, so the check has to look at decoded
        // values. PostgreSQL cannot store this character in a text column.
        var share = await server.Client.PostAsync("/sarvel/insertUser.php", Form(Share("u1", message: "a\0b")));
        var form = await server.Client.PostAsync("/php/form.php", Form([new("user", "1"), new("f3", "\0")]));
        var statistics = await server.GetRawAsync("/php/addStatApp.php?mail=a%00@x.fr&type=utilisation");

        Assert.Equal(HttpStatusCode.BadRequest, share.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, form.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, statistics.StatusCode);
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "shares"));
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "forms"));
        Assert.Empty(await AdminClient.ItemsAsync(server.Client, "events"));
    }

    // Sent at once, they are committed in a few batches, resent ones in the same batch as their first.
    [StoreFact]
    public async Task Events_and_shares_sent_at_once_are_each_kept_once_per_uid()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        // The 100 even numbers carry a uid, u0, u2 and so on to u18, so they are 10 distinct
        // events each sent 10 times. The 100 odd ones have no uid and can't be recognised as
        // repeats.
        var events = Enumerable.Range(0, 200).Select(i => server.Client.GetAsync(
            "/php/addStatApp.php?mail=a@x.fr&type=Guide" + (i % 2 == 0 ? $"&quand=2026-12-20T09%3A30%3A00.000Z&uid=u{i % 20}" : "")));
        var shares = Enumerable.Range(0, 40).Select(i => server.Client.PostAsync("/sarvel/insertUser.php", Form(Share($"s{i % 4}"))));

        var answers = await Task.WhenAll(events.Concat(shares));

        Assert.All(answers, answer => Assert.Equal(HttpStatusCode.OK, answer.StatusCode));
        // 100 events without a uid plus 10 distinct uids make 110 rows.
        Assert.Equal(110, (await AdminClient.ItemsAsync(server.Client, "events")).Length);
        // Just the events with a "quand" value fall on that date, and each uid counts once, hence
        // 10: the daily totals must ignore repeats as the event list does.
        Assert.Equal(["document,ouvertures", "Guide,10"], await AdminClient.CsvAsync(server.Client, "documents", "from=2026-12-20&to=2026-12-20"));
        // 40 posts share the uids s0 to s3, so 4 rows remain.
        Assert.Equal(4, (await AdminClient.ItemsAsync(server.Client, "shares")).Length);
    }

    [StoreFact]
    public async Task Records_survive_a_restart_on_the_same_database_file()
    {
        var folder = new TempFolder();
        var first = await TestServer.StartAsync(store, AdminClient.WithAdmin, folder);
        await first.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=utilisation");
        await first.Client.PostAsync("/sarvel/insertUser.php", Form(Share("uid-1")));
        // Stopped and not disposed, because the second server needs the same folder and database.
        await first.StopAsync();

        await using var second = await TestServer.StartAsync(store, AdminClient.WithAdmin, folder);
        // Posting the same uid to the new server shows that duplicates are recognised from the
        // stored records, not from the memory of the server that first received them.
        await second.Client.PostAsync("/sarvel/insertUser.php", Form(Share("uid-1")));

        Assert.Single(await AdminClient.ItemsAsync(second.Client, "events"));
        Assert.Single(await AdminClient.ItemsAsync(second.Client, "shares"));
    }

    /// <summary>
    /// Builds a complete share in which just the uid and the message vary, so two calls with the
    /// same uid stand for one share sent again. The &amp; in the client's name must be
    /// percent-encoded on the way, or the field would be cut there.
    /// </summary>
    private static List<KeyValuePair<string, string>> Share(string uid, string message = "") =>
    [
        new("user", "1001"), new("message", message), new("client", "Dupont & fils"), new("mail", "contact@dupont.example"),
        new("tel", "01 02 03 04 05"), new("idsend", "12,7,30,"), new("uid", uid),
    ];

    /// <summary>
    /// `FormUrlEncodedContent` percent-encodes the fields as UTF-8 and sets the form content type
    /// without a charset.
    /// </summary>
    private static FormUrlEncodedContent Form(IEnumerable<KeyValuePair<string, string>> fields) => new(fields);
}
