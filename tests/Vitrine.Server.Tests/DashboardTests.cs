/*
 * Records events over HTTP on a test server, then checks the dashboard page, its CSV exports and
 * its sign-in. The class is abstract and takes the Store from its subclass, so the same tests
 * serve whichever store is passed in. Record sends the events and asserts each answer, Read and
 * Csv fetch the results, while Browser and WithCookie send only what a test gives them. The tests
 * on totals and late events stop the server and start another on the same folder, to show that the
 * counts outlast the process.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;

namespace Vitrine.Server.Tests;

/// <summary>The dashboard at /admin and its CSV exports, read as the organisation would, on each store.</summary>
public abstract class DashboardTests(Store store)
{
    /// <summary>
    /// UTC, in the form the exports write days. The invariant culture keeps the machine's own
    /// calendar out of the year.
    /// </summary>
    private static readonly string Today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    [StoreFact]
    public async Task The_dashboard_draws_its_charts_from_what_was_recorded()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        server.WriteContent("data.xml", "<xml><meta><cat name=\"A\"><data type=\"pdf\" url=\"g.pdf\" id=\"1\">Guide Orvanne</data></cat></meta></xml>");
        server.WriteContent("dataUSR.xml", "<xml><meta><usr id=\"7\" prenom=\"Léa\" name=\"Martin\" mail=\"lea@x.fr\"/></meta></xml>");
        // Six events, of which three open a document. The "utilisation", "partage" and
        // "formulaire" events count for their users, giving a 3, b 2 and c 1, but not in the
        // documents export nor in the daily count of 3.
        await Record(server, ("a@x.fr", "Guide Orvanne"), ("a@x.fr", "Guide Orvanne"), ("b@x.fr", "Fiche Solvéa"),
            ("a@x.fr", "utilisation"), ("b@x.fr", "partage"), ("c@x.fr", "formulaire"));
        // User 7 is Léa Martin in dataUSR.xml, and item 1 is "Guide Orvanne". Item 2 is not in the
        // catalogue, so the export shows its bare id with "(retiré)"; the trailing comma adds no
        // third item.
        await server.Client.PostAsync("/sarvel/insertUser.php", Form(("user", "7"), ("client", "Dupont"), ("idsend", "1,2,"), ("uid", "u-1")));
        await server.Client.PostAsync("/php/form.php", Form(("user", "7"), ("f1", "Martin"), ("idu", "i-1")));

        var page = await Read(server, "/admin");

        Assert.Equal(5, Regex.Count(page, "<svg "));
        // Only openings of documents are consultations: not the start, the share or the form.
        Assert.Contains("3 ouvertures de documents", page);
        Assert.Contains("1 partage, 0 mail remis, 0 ouverture par le client", page);
        Assert.Contains("1 formulaire", page);
        Assert.Contains("Guide Orvanne : 2", page);
        Assert.Contains("<td>Dupont</td>", page);
        // Row 0 is the header. EndsWith leaves out the start of the row, which this test does not
        // know in advance.
        Assert.EndsWith(",Léa Martin,Dupont,,Guide Orvanne ; 2 (retiré),en attente,,0,u-1", (await Csv(server, "partages"))[1]);
        Assert.Equal("jour,partages,mails remis,ouverts", (await Csv(server, "partages-par-jour"))[0]);
        Assert.Equal(["document,ouvertures", "Guide Orvanne,2", "Fiche Solvéa,1"], await Csv(server, "documents"));
        Assert.Equal(["mail,consultations", "a@x.fr,3", "b@x.fr,2", "c@x.fr,1"], await Csv(server, "utilisateurs"));
        Assert.Equal($"{Today},3", (await Csv(server, "consultations-par-jour")).Last());
        // Without a range the export covers 30 days, one row each even when empty, plus the
        // header.
        Assert.Equal(31, (await Csv(server, "partages-par-jour")).Length);
        Assert.Equal(["reçu le (UTC),utilisateur,identifiant,champs remplis,nom,prénom,adresse"], (await Csv(server, "derniers-formulaires"))[..1]);
        // Only f1 was sent: it counts as one filled field and appears under "nom", which leaves
        // the last two columns empty.
        Assert.EndsWith(",7,i-1,1,Martin,,", (await Csv(server, "derniers-formulaires"))[1]);
    }

    [StoreFact]
    public async Task A_range_counts_only_its_days_and_a_range_that_does_not_parse_is_400()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        await Record(server, ("a@x.fr", "Guide"));

        // Both bounds are included and days without events are written with 0, so two days give
        // two rows. The documents export below has no such filler and keeps only its header.
        Assert.Equal(["jour,consultations", "2020-01-01,0", "2020-01-02,0"],
            await Csv(server, "consultations-par-jour", "from=2020-01-01&to=2020-01-02"));
        Assert.Equal(["document,ouvertures"], await Csv(server, "documents", "from=2020-01-01&to=2020-01-31"));
        // A month that does not exist, a word, bounds in the wrong order, and two valid dates some
        // 36 years apart: the last shows that a range can also be refused for its length. The page
        // and the export must refuse alike.
        foreach (var query in new[] { "from=2026-13-01", "to=hier", "from=2026-02-02&to=2026-02-01", "from=1990-01-01&to=2026-01-01" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await Send(server, "/admin?" + query)).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await Send(server, "/admin/export/documents.csv?" + query)).StatusCode);
        }
    }

    [StoreFact]
    public async Task Exports_escape_formulas_and_quote_as_csv_does()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        await Record(server, ("a@x.fr", "=HYPERLINK(\"http://x\")"), ("a@x.fr", "Guide, \"édition 2\""));

        var lines = await Csv(server, "documents");

        // The value gets its apostrophe first, then its quotes are doubled and the field is
        // wrapped; the 1 after it is the count. The second value has a comma and quotes but no
        // formula sign, so it is quoted without an apostrophe.
        Assert.Contains("\"'=HYPERLINK(\"\"http://x\"\")\",1", lines);
        Assert.Contains("\"Guide, \"\"édition 2\"\"\",1", lines);
    }

    [StoreFact]
    public async Task Without_the_token_no_record_is_shown_and_a_browser_signs_in_once_with_a_cookie()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        await Record(server, ("secret@x.fr", "Guide confidentiel"));
        // No redirect is followed, so the 302 and its Set-Cookie can be read on the sign-in answer
        // itself.
        using var browser = Browser(server);

        // Without a session, the page address answers with the sign-in form, while the export
        // address answers 401.
        var signInPage = await (await browser.GetAsync("/admin")).Content.ReadAsStringAsync();
        var export = await browser.GetAsync("/admin/export/documents.csv");
        var wrong = await browser.PostAsync("/admin/session", Form(("jeton", "mauvais")));
        var right = await browser.PostAsync("/admin/session", Form(("jeton", AdminClient.Token)));

        Assert.DoesNotContain("confidentiel", signInPage);
        Assert.Contains("name=\"jeton\"", signInPage);
        Assert.Equal(HttpStatusCode.Unauthorized, export.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.False(wrong.Headers.Contains("Set-Cookie"));
        Assert.Equal(HttpStatusCode.Redirect, right.StatusCode);
        var cookie = Assert.Single(right.Headers.GetValues("Set-Cookie"));
        Assert.Matches("(?i)httponly", cookie);
        Assert.Matches("(?i)samesite=strict", cookie);
        Assert.Matches("(?i)expires=", cookie);
        // The cookie must not carry the token, or reading the cookie would reveal it.
        Assert.DoesNotContain(AdminClient.Token, cookie);

        var session = cookie.Split(';')[0];
        Assert.Contains("Guide confidentiel", await WithCookie(browser, "/admin", session));
        // Replaces the last two characters and keeps the length, so the refusal comes from the
        // value and not from its shape.
        Assert.DoesNotContain("Guide confidentiel", await WithCookie(browser, "/admin", session[..^2] + "xx"));
    }

    [StoreFact]
    public async Task A_session_cookie_is_valid_on_every_server_that_knows_the_token()
    {
        await using var first = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        await using var second = await TestServer.StartAsync(store, options => AdminClient.WithAdmin(options));
        await using var other = await TestServer.StartAsync(store, options => options with { AdminToken = "un-autre-jeton" });
        // Recorded on the second server only, so finding this title below proves that the second
        // server accepted the cookie.
        await Record(second, ("a@x.fr", "Guide du second"));

        using var browser = Browser(first);
        var signedIn = await browser.PostAsync("/admin/session", Form(("jeton", AdminClient.Token)));
        var session = signedIn.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
        using var toSecond = Browser(second);
        using var toOther = Browser(other);

        // The first server issued this cookie. Keeping sessions in one server's memory would break
        // this assertion.
        Assert.Contains("Guide du second", await WithCookie(toSecond, "/admin", session));
        Assert.Contains("name=\"jeton\"", await WithCookie(toOther, "/admin", session));
    }

    [StoreFact]
    public async Task Totals_stay_exact_over_thousands_of_events_arriving_together_and_a_restart()
    {
        // Declared before the servers so that it is disposed last, once the restarted server has
        // let go of its files.
        using var folder = new TempFolder();
        var server = await TestServer.StartAsync(store, AdminClient.WithAdmin, folder);
        // Enough events, 32 at a time, for the store to gather them by the batch and fold its totals, the dashboard
        // read all along: a fold while events are being inserted misses none and counts none twice.
        var events = Enumerable.Range(0, 5000).Select(i => (Mail: $"u{i % 3}@x.fr", Type: i % 5 == 0 ? "Fiche" : "Guide")).ToList();
        // Each event is a separate request, so up to 32 inserts are under way at once while the
        // loop below keeps reading.
        var recording = Parallel.ForEachAsync(events, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (e, _) => await Record(server, e));
        while (!recording.IsCompleted) await Csv(server, "documents");
        // IsCompleted is also true after a failure; this await is what brings a failed assertion
        // from Record into the test.
        await recording;
        // Indexes 0 to 4999 hold 1000 multiples of 5, hence 1000 "Fiche" and 4000 "Guide". Modulo
        // 3, 5000 is 3 × 1666 + 2, so u0 and u1 get one more than u2. Equal counts are expected in
        // the order of the mails.
        string[] documents = ["document,ouvertures", "Guide,4000", "Fiche,1000"];
        string[] users = ["mail,consultations", "u0@x.fr,1667", "u1@x.fr,1667", "u2@x.fr,1666"];

        Assert.Equal(documents, await Csv(server, "documents"));
        Assert.Equal(users, await Csv(server, "utilisateurs"));
        Assert.Equal($"{Today},5000", (await Csv(server, "consultations-par-jour")).Last());

        // The first server must have stopped before another opens the same folder.
        await server.StopAsync();
        await using var restarted = await TestServer.StartAsync(store, AdminClient.WithAdmin, folder);
        Assert.Equal(documents, await Csv(restarted, "documents"));
        // One more event takes u2 from 1666 to 1667: the restarted server adds to the kept totals
        // rather than starting from zero.
        await Record(restarted, ("u2@x.fr", "Fiche"));
        Assert.Equal(["mail,consultations", "u0@x.fr,1667", "u1@x.fr,1667", "u2@x.fr,1667"], await Csv(restarted, "utilisateurs"));
    }

    /// <summary>Events a device kept offline arrive late, some twice (an answer lost), one from a clock ahead.</summary>
    [StoreFact]
    public async Task An_event_sent_late_counts_on_the_day_it_happened_once_per_uid_and_never_after_its_arrival()
    {
        using var folder = new TempFolder();
        var server = await TestServer.StartAsync(store, AdminClient.WithAdmin, folder);
        // The first two are the same event with the same uid and count once. The third falls in
        // the last second of the 21st, still inside a range that ends that day. The fourth is
        // dated 2099 and counts on the day it arrives. The last two leave the ampersand of the
        // type unescaped, and it must still be read as part of the title.
        string[] sent =
        [
            "?mail=a@x.fr&type=Guide%20%26%20pose&quand=2026-12-20T09%3A30%3A00.000Z&uid=9b2f0c1e-0001",
            "?mail=a@x.fr&type=Guide%20%26%20pose&quand=2026-12-20T09%3A30%3A00.000Z&uid=9b2f0c1e-0001",
            "?mail=b@x.fr&type=Tarifs%20&%20remises&quand=2026-12-21T23:59:59Z&uid=9b2f0c1e-0002",
            "?mail=b@x.fr&type=Tarifs%20&%20remises&quand=2099-01-01T00:00:00.000Z&uid=9b2f0c1e-0003",
        ];
        foreach (var query in sent)
            Assert.Equal(HttpStatusCode.OK, (await server.GetRawAsync("/php/addStatApp.php" + query)).StatusCode);
        // A "quand" that is not a date is refused outright, and the count of three at the end
        // shows that it stored nothing.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.GetRawAsync("/php/addStatApp.php?mail=a&type=Guide&quand=hier&uid=u")).StatusCode);

        string[] late = ["document,ouvertures", "Guide & pose,1", "Tarifs & remises,1"];
        Assert.Equal(late, await Csv(server, "documents", "from=2026-12-19&to=2026-12-21"));
        Assert.Equal(["document,ouvertures", "Tarifs & remises,1"], await Csv(server, "documents", $"from={Today}&to={Today}"));
        await server.StopAsync();
        await using var restarted = await TestServer.StartAsync(store, AdminClient.WithAdmin, folder);
        Assert.Equal(late, await Csv(restarted, "documents", "from=2026-12-19&to=2026-12-21"));
        // Four events were accepted and three are stored: the repeat was answered 200 but left no
        // second record.
        Assert.Equal(3, (await AdminClient.ItemsAsync(restarted.Client, "events")).Length);
    }

    // A client that keeps no cookie of its own and follows no redirect: the test says what it sends.
    private static HttpClient Browser(TestServer server) =>
        new(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Server.BaseAddress };

    /// <summary>
    /// Sends the events one after another, in the given order, and fails on the first answer that
    /// is not 200. The escaping lets titles hold quotes, commas or ampersands.
    /// </summary>
    private static async Task Record(TestServer server, params (string Mail, string Type)[] events)
    {
        foreach (var (mail, type) in events)
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(
                $"/php/addStatApp.php?mail={Uri.EscapeDataString(mail)}&type={Uri.EscapeDataString(type)}")).StatusCode);
    }

    /// <summary>
    /// Returns the answer whatever its status, so that tests can check for a 400; Read is the
    /// variant that insists on 200.
    /// </summary>
    private static Task<HttpResponseMessage> Send(TestServer server, string path)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AdminClient.Token);
        return server.Client.SendAsync(request);
    }

    private static async Task<string> Read(TestServer server, string path)
    {
        using var response = await Send(server, path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    private static Task<string[]> Csv(TestServer server, string table, string query = "") =>
        AdminClient.CsvAsync(server.Client, table, query);

    /// <summary>
    /// Returns the body without looking at the status, because callers tell an accepted session
    /// from a refused one by the text of the page.
    /// </summary>
    private static async Task<string> WithCookie(HttpClient client, string path, string cookie)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("Cookie", cookie);
        using var response = await client.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    private static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(field => KeyValuePair.Create(field.Name, field.Value)));
}
