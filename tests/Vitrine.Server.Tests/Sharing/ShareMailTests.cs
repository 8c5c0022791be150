/*
 * Drives shares from the HTTP post to the mail, the linked page and its documents, with the store
 * supplied by a derived class. Each test starts its own ShareServer, posts a share, and waits on
 * the SMTP server or the outbox rows because mails leave in the background. Most then take the
 * page token from the received mail and request the page as a customer or a scanner would. Time
 * passes only by moving the server's clock ahead, and recorded requests are read straight from the
 * database.
 */
using System.Net;
using System.Net.Http.Headers;
using MimeKit;
using SmtpServer.Protocol;

namespace Vitrine.Server.Tests;

/// <summary>A share's mail and page, on each store, against a real SMTP server.</summary>
public abstract class ShareMailTests(Store store)
{
    [StoreFact]
    public async Task A_share_is_mailed_once_to_the_customer_and_its_link_lists_and_serves_the_documents()
    {
        await using var shares = await ShareServer.StartAsync(store);

        Assert.Equal(HttpStatusCode.OK, (await shares.ShareAsync("u-1")).StatusCode);
        // The same uid is posted again: it is answered OK like the first, but must add neither a
        // second outbox row nor a second mail.
        Assert.Equal(HttpStatusCode.OK, (await shares.ShareAsync("u-1")).StatusCode);
        var mail = Assert.Single(await shares.Smtp.WaitForAsync(1));
        await shares.WaitForMailsAsync(rows => rows is [[_, "1", _, _]]);

        Assert.Equal(MailboxAddress.Parse(ShareServer.From).ToString(), mail.From.ToString());
        Assert.Equal("\"Durand & <fils>\" <client@exemple.fr>", mail.To.ToString());
        Assert.Equal("\"Léa Martin\" <lea.martin@exemple.fr>", mail.ReplyTo.ToString());
        // The default share lists 11, 13 and 99. The count includes 99, which the catalogue lacks;
        // it appears below by number with an empty type.
        Assert.Equal("Léa Martin vous transmet 3 documents", mail.Subject);
        Assert.Contains("Bonjour Durand & <fils>,", mail.TextBody);
        Assert.Contains("- Fiche C (PDF)\n- Film & démo (Vidéo)\n- Document 99 ()", mail.TextBody);
        Assert.Contains("Votre contact : Léa Martin, 06 11 22 33 44, lea.martin@exemple.fr", mail.TextBody);
        Assert.Contains("Bonjour Durand &amp; &lt;fils&gt;,", mail.HtmlBody);
        // The client's name holds markup characters, so it must be escaped in the HTML body while
        // the text body keeps it as typed.
        Assert.DoesNotContain("<fils>", mail.HtmlBody);
        Assert.Empty(mail.Attachments);

        var link = new Uri(shares.Server.Server.BaseAddress, "partage/" + ShareServer.TokenOf(mail));
        Assert.Contains(link.AbsoluteUri, mail.HtmlBody);
        var page = await shares.Client.GetAsync(link);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
        // Document links carry the position in the share, starting at 1, not the catalogue id: /1
        // is item 11, /2 is item 13 and /3 is the missing 99.
        Assert.Contains($"<a href=\"{ShareServer.TokenOf(mail)}/1\">Fiche C</a>", html);
        Assert.Contains(">Film &amp; d&#233;mo</a><span class=\"type\">Vid&#233;o</span><span class=\"taille\">4 Ko</span>", html);
        Assert.Contains("Document 99 : retiré du catalogue", html);

        using var range = new HttpRequestMessage(HttpMethod.Get, link.AbsoluteUri + "/2");
        // An HTTP range includes its last byte while a C# range excludes its end, so 1000-1009
        // matches [1000..1010]: ten bytes, with values 232 to 241 as Video repeats every 256.
        range.Headers.Range = new RangeHeaderValue(1000, 1009);
        var part = await shares.Client.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(ShareServer.Video[1000..1010], await part.Content.ReadAsByteArrayAsync());
        var document = await shares.Client.GetAsync(link.AbsoluteUri + "/1");
        Assert.Equal("%PDF-1.4 fiche", await document.Content.ReadAsStringAsync());
        Assert.Equal("sandbox", document.Headers.GetValues("Content-Security-Policy").Single());
        // Checked again at the end, so a duplicate sent while the page was being read would also
        // be caught.
        Assert.Single(shares.Smtp.Accepted);
    }

    [StoreFact]
    public async Task Only_a_beacon_from_a_browser_after_the_first_minute_counts_as_an_opening_and_every_request_is_kept()
    {
        await using var shares = await ShareServer.StartAsync(store);
        await shares.ShareAsync("u-1");
        var page = "/partage/" + ShareServer.TokenOf((await shares.Smtp.WaitForAsync(1))[0]);
        await shares.WaitForMailsAsync(rows => rows is [[_, "1", _, _]]);
        const string browser = "Mozilla/5.0 (X11; Linux x86_64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/130.0 Safari/537.36";

        // What a link scanner does at once, then a person too soon, then a scanner later on.
        await Send(shares, HttpMethod.Head, page, browser);
        await Send(shares, HttpMethod.Get, page, browser);
        // The browser's beacon is accepted but arrives within the first minute, so it is recorded
        // with opening 0.
        await Send(shares, HttpMethod.Post, page + "/vu", browser);
        // From here on the delay no longer disqualifies a beacon; the next two are refused as
        // openings for their user agent alone.
        shares.Clock.Ahead += TimeSpan.FromMinutes(3);
        await Send(shares, HttpMethod.Post, page + "/vu", "Mozilla/5.0 (compatible; Barracuda Sentinel scanner)");
        await Send(shares, HttpMethod.Post, page + "/vu", "");
        // Fetching a document with a browser's user agent, even after the first minute, is not an
        // opening: only the beacon can be one.
        await Send(shares, HttpMethod.Get, page + "/1", browser);
        // Checked before the last beacon, so that the single opening found afterwards can only
        // come from it.
        Assert.Empty(await Openings(shares));
        await Send(shares, HttpMethod.Post, page + "/vu", browser);

        // All seven requests are kept in the order sent, and only the last has opening 1.
        Assert.Equal([["HEAD", "page", "0"], ["GET", "page", "0"], ["POST", "balise", "0"], ["POST", "balise", "0"],
                      ["POST", "balise", "0"], ["GET", "document", "0"], ["POST", "balise", "1"]],
            await ShareServer.Rows(store, shares.Server.Folder, "SELECT method, kind, opening FROM share_requests ORDER BY id"));
        // Index 0 is the CSV header, so index 1 is the only share.
        var line = (await AdminClient.CsvAsync(shares.Client, "partages"))[1];
        Assert.Matches(@",[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9:]{8},1,u-1$", line);
    }

    [StoreFact]
    public async Task An_unknown_or_expired_token_and_a_path_or_id_in_the_url_answer_404()
    {
        await using var shares = await ShareServer.StartAsync(store, mail => mail with { ValidDays = 30 });
        await shares.ShareAsync("u-1");
        var token = ShareServer.TokenOf((await shares.Smtp.WaitForAsync(1))[0]);
        // Gives the climbing paths below a real file to reach, so a leak would show in the
        // answer's body.
        File.WriteAllText(Path.Combine(shares.Server.ContentDir, "secret.txt"), "secret");

        // Covers an unknown token, a token with a character added, positions outside the share (0,
        // 4, -1), position 3 whose item 99 is not in the catalogue, a file name in place of a
        // position, encoded climbs, and a number that is not whole.
        foreach (var path in new[]
        {
            "/partage/AAAAAAAAAAAAAAAAAAAAAA", "/partage/..%2f..%2fdata.xml", $"/partage/{token}x", $"/partage/{token}/0",
            $"/partage/{token}/3", $"/partage/{token}/4", $"/partage/{token}/-1", $"/partage/{token}/..%2f..%2fsecret.txt",
            $"/partage/{token}/fiche-c.pdf", $"/partage/{token}/1%2f..%2f..%2fsecret.txt", $"/partage/{token}/01.5",
        })
        {
            var answer = await shares.Server.GetRawAsync(path);
            // The path is passed as the message so that a failure names the case in the loop.
            Assert.True(answer.StatusCode == HttpStatusCode.NotFound, path);
            Assert.DoesNotContain("secret", await answer.Content.ReadAsStringAsync());
        }
        // The same token with a valid position still answers, so the refusals above come from the
        // altered paths and not from a dead link.
        Assert.Equal(HttpStatusCode.OK, (await shares.Server.GetRawAsync($"/partage/{token}/1")).StatusCode);

        // The test clock adds this to the real time, so slightly more than the 30 valid days have
        // passed since the share. The page and its documents must expire together.
        shares.Clock.Ahead += TimeSpan.FromDays(30);
        var expired = await shares.Server.GetRawAsync($"/partage/{token}");
        Assert.Equal(HttpStatusCode.NotFound, expired.StatusCode);
        Assert.Contains("Ce lien n'existe pas ou n'est plus valable.", await expired.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await shares.Server.GetRawAsync($"/partage/{token}/1")).StatusCode);
    }

    [StoreFact]
    public async Task A_temporary_refusal_is_tried_again_and_delivered_once_and_a_permanent_one_fails_with_its_reason()
    {
        await using var shares = await ShareServer.StartAsync(store);
        // Replies depend on the delivery's number: the first is refused for now, the second passes
        // with null, the third is refused for good.
        shares.Smtp.Reply = n => Task.FromResult<SmtpResponse?>(n switch
        {
            1 => new SmtpResponse((SmtpReplyCode)451, "Essayez plus tard"),
            3 => new SmtpResponse((SmtpReplyCode)550, "Boîte inconnue"),
            _ => null,
        });

        await shares.ShareAsync("u-1", mail: "premier@exemple.fr");
        // Waiting for the first mail's acceptance uses up deliveries 1 and 2, so the 550 falls on
        // the second share. Sharing both at once would leave that to chance.
        await shares.Smtp.WaitForAsync(1);
        await shares.ShareAsync("u-2", mail: "second@exemple.fr");
        var rows = await shares.WaitForMailsAsync(rows => rows.Count == 2 && rows[1][2] == "1");

        // One failed attempt, then accepted, not failed; the reason of the passing failure stays
        // in the row after delivery.
        Assert.Equal(["1", "1", "0"], rows[0][..3]);
        Assert.Contains("451", rows[0][3]);
        // A permanent refusal ends the mail after a single attempt: not accepted, marked failed.
        Assert.Equal(["1", "0", "1"], rows[1][..3]);
        Assert.StartsWith("550", rows[1][3]);
        Assert.Equal(["premier@exemple.fr"], shares.Smtp.Accepted.Select(mail => ((MailboxAddress)mail.To[0]).Address));
    }

    /// <summary>
    /// Throws unless the answer is a success, so requests that don't count as openings are still
    /// shown to be answered normally.
    /// </summary>
    private static async Task Send(ShareServer shares, HttpMethod method, string path, string userAgent)
    {
        using var request = new HttpRequestMessage(method, path);
        // An empty user agent sends no header at all; others skip validation so that the text goes
        // out as written.
        if (userAgent.Length > 0) request.Headers.TryAddWithoutValidation("User-Agent", userAgent);
        (await shares.Client.SendAsync(request)).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Queries the server's own store directly, so the check adds no request to the table it reads.
    /// </summary>
    private static async Task<List<string[]>> Openings(ShareServer shares) =>
        await ShareServer.Rows(shares.Server.Store, shares.Server.Folder, "SELECT id FROM share_requests WHERE opening = 1");
}
