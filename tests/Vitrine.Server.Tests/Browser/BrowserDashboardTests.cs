/*
 * Drives a headless Chromium against a running server to check what only a browser can show:
 * computed styles, layout, drawn charts and whether scripts run. Both tests first create data over
 * HTTP, then sign in through the page's form and wait for content that appears only afterwards.
 * One inspects the dashboard itself; the other opens scripted pages from the content folder in the
 * signed-in browser and looks for the trace they would leave.
 */
namespace Vitrine.Server.Tests;

/// <summary>The dashboard in a real browser: signing in on the page, charts drawn, the style allowed by the policy.</summary>
public sealed class BrowserDashboardTests
{
    // Run by a page as it loads (synchronous requests): read the customers' export, then record it where
    // the test can look.
    private const string Theft = """
        //<![CDATA[
        var stolen = new XMLHttpRequest();
        stolen.open('GET', '/admin/export/derniers-partages.csv', false);
        stolen.send();
        var sent = new XMLHttpRequest();
        sent.open('GET', '/php/addStatApp.php?mail=vol&type=' + encodeURIComponent(stolen.responseText), false);
        sent.send();
        //]]>
        """;

    [BrowserFact]
    public async Task A_browser_signs_in_on_the_page_and_sees_the_charts_drawn_and_the_shares_within_their_card()
    {
        await using var shares = await ShareServer.StartAsync(Store.Sqlite);
        var server = shares.Server;
        // The repeated type gives a count of 2, which the chart's title is checked for below.
        foreach (var type in new[] { "Guide Orvanne", "Guide Orvanne", "Fiche Solvéa", "utilisation" })
            await server.Client.GetAsync($"/php/addStatApp.php?mail=camille@x.fr&type={Uri.EscapeDataString(type)}");
        // The long mail address puts pressure on the width of the table, whose layout is measured
        // below.
        await shares.ShareAsync("0f8fad5b-d9cb-469f-a165-70867728950e", mail: "jean-baptiste.delacroix-montaigne@exemple-de-domaine.fr");
        await shares.ShareAsync("7c9e6679-7425-40de-944b-e07fc1f90ae7", client: "Martin", idsend: "11,");
        // Waits until there are two mail rows, both with 1 in their second column, so the
        // dashboard is not loaded halfway through the work.
        await shares.WaitForMailsAsync(rows => rows.Count == 2 && rows.All(row => row[1] == "1"));
        await using var browser = await HeadlessBrowser.StartAsync(1280, 900);

        await SignInAsync(browser, server);
        // Signing in returns as soon as the form is submitted, so the test waits for drawn bars
        // before reading the page.
        await browser.WaitForAsync("document.querySelectorAll('svg rect').length > 0");

        Assert.Equal(5, (await browser.EvaluateAsync("document.querySelectorAll('main svg').length"))!.GetValue<int>());
        // The shares' table stays within its card, and no cell is cut.
        Assert.Equal("Fiche C ; Film & démo ; 99 (retiré)", (await browser.EvaluateAsync(
            "document.querySelector('section.large tbody tr:last-child td:nth-child(5)').textContent"))!.GetValue<string>());
        // scrollWidth exceeds clientWidth when content overflows its box, so this compares the two
        // for the card and for each cell.
        Assert.True((await browser.EvaluateAsync(
            "(() => { const s = document.querySelector('section.large'); return s.scrollWidth <= s.clientWidth && " +
            "[...s.querySelectorAll('td')].every(td => td.scrollWidth <= td.clientWidth); })()"))!.GetValue<bool>());
        Assert.Contains("Guide Orvanne : 2", (await browser.EvaluateAsync(
            "[...document.querySelectorAll('svg title')].map(t => t.textContent).join('|')"))!.GetValue<string>());
        // The header's colour comes from the inline style: the policy let it through.
        Assert.Equal("rgb(31, 58, 95)", (await browser.EvaluateAsync(
            "getComputedStyle(document.querySelector('header')).backgroundColor"))!.GetValue<string>());
        // "jeton" is both the name of the form field and the start of the token, so this catches
        // either one in the address.
        Assert.False((await browser.EvaluateAsync("location.href.includes('jeton')"))!.GetValue<bool>());
        var screenshot = await browser.ScreenshotAsync();
        Assert.True(screenshot.Length > 10_000);
        // The picture is kept only when the variable names a folder; the pattern rejects both null
        // and an empty value.
        if (Environment.GetEnvironmentVariable("VITRINE_TEST_SCREENSHOTS") is { Length: > 0 } folder)
            await File.WriteAllBytesAsync(Path.Combine(folder, "tableau-de-bord.png"), screenshot);
    }

    [BrowserFact]
    public async Task A_page_put_in_the_content_folder_cannot_read_the_exports_of_a_signed_in_browser()
    {
        await using var server = await TestServer.StartAsync(AdminClient.WithAdmin);
        // Without a stored customer there would be nothing to see on the dashboard, nor to read
        // from the export.
        await server.Client.PostAsync("/sarvel/insertUser.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["user"] = "7", ["client"] = "Dupont", ["mail"] = "dupont@client.fr", ["tel"] = "0102030405", ["idsend"] = "3,", ["uid"] = "u-1",
        }));
        // The same script in three document types that browsers can run scripts in. Its CDATA
        // markers let the raw '&' stand in the XML ones, and the slashes before them make them
        // comments in JavaScript.
        var pages = new Dictionary<string, string>
        {
            ["page.html"] = $"<!DOCTYPE html><html><body><script>{Theft}</script></body></html>",
            ["dessin.svg"] = $"<svg xmlns=\"http://www.w3.org/2000/svg\"><script>{Theft}</script></svg>",
            ["flux.xml"] = $"<html xmlns=\"http://www.w3.org/1999/xhtml\"><body><script>{Theft}</script></body></html>",
        };
        foreach (var (name, text) in pages) File.WriteAllText(Path.Combine(server.FilesDir, name), text);
        await using var browser = await HeadlessBrowser.StartAsync(1280, 900);
        await SignInAsync(browser, server);
        // Seeing the customer proves that the sign-in worked; otherwise the last check could pass
        // merely because the browser had no session.
        await browser.WaitForAsync("document.body.textContent.includes('dupont@client.fr')");

        // Navigation must succeed for each page, or the absence of a trace would prove nothing.
        foreach (var name in pages.Keys)
            Assert.True(await browser.NavigateAsync(new Uri(server.Server.BaseAddress, "/brelo/datas_STR/" + name).ToString()), name);

        // A script that ran to its end would have recorded an event with this mail.
        Assert.DoesNotContain(await AdminClient.ItemsAsync(server.Client, "events"), item => item.GetProperty("mail").GetString() == "vol");
    }

    /// <summary>
    /// Fills in the token and submits the form by script, then returns without waiting for the next
    /// page; callers wait for what they need. The token goes into a single-quoted JavaScript
    /// string, so it must not contain a quote.
    /// </summary>
    private static async Task SignInAsync(HeadlessBrowser browser, TestServer server)
    {
        await browser.NavigateAsync(new Uri(server.Server.BaseAddress, "/admin").ToString());
        await browser.EvaluateAsync($"document.querySelector('input[name=jeton]').value = '{AdminClient.Token}'; " +
                                    "document.querySelector('form').submit()");
    }
}

/// <summary>A test that needs Chromium; skipped with the reason when it is not installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is set, so the decision is made as the attribute is
    /// built, before any browser is started.
    /// </summary>
    public BrowserFactAttribute()
    {
        if (HeadlessBrowser.Executable is null) Skip = "Chromium absent (paquet chromium) : le tableau de bord n'est pas essayé dans un navigateur.";
    }
}
