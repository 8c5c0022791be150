/*
 * Follows a share from its mail to the customer's browser and checks that viewing the page is
 * recorded as one opening. The link is rebuilt from the token in the mail, and the result is read
 * straight from the server's database.
 */
namespace Vitrine.Server.Tests;

/// <summary>The customer's share page in a real browser: its style and its script allowed, its beacon counted.</summary>
public sealed class BrowserShareTests
{
    [BrowserFact]
    public async Task A_person_looking_at_the_page_in_a_browser_counts_as_an_opening()
    {
        await using var shares = await ShareServer.StartAsync(Store.Sqlite);
        await shares.ShareAsync("u-1");
        var link = new Uri(shares.Server.Server.BaseAddress, "partage/" + ShareServer.TokenOf((await shares.Smtp.WaitForAsync(1))[0]));
        // The pattern demands exactly one row of four columns with 1 in the second, so the mail is
        // dealt with before the clock moves.
        await shares.WaitForMailsAsync(rows => rows is [[_, "1", _, _]]);
        shares.Clock.Ahead = TimeSpan.FromMinutes(5);
        await using var browser = await HeadlessBrowser.StartAsync(1000, 700);

        await browser.NavigateAsync(link.AbsoluteUri);
        // The beacon arrives some time after navigation, so the database is polled every 50 ms for
        // up to 15 s.
        for (var deadline = DateTime.UtcNow.AddSeconds(15); (await Openings(shares)).Count == 0; await Task.Delay(50))
            Assert.True(DateTime.UtcNow < deadline, "la balise de la page n'est jamais arrivée");

        Assert.Equal("rgb(31, 58, 95)", (await browser.EvaluateAsync(
            "getComputedStyle(document.querySelector('header')).backgroundColor"))!.GetValue<string>());
        Assert.Equal(2, (await browser.EvaluateAsync("document.querySelectorAll('main li a').length"))!.GetValue<int>());
        // Still a single opening after the page has been inspected.
        Assert.Single(await Openings(shares));
        var screenshot = await browser.ScreenshotAsync();
        if (Environment.GetEnvironmentVariable("VITRINE_TEST_SCREENSHOTS") is { Length: > 0 } folder)
            await File.WriteAllBytesAsync(Path.Combine(folder, "partage.png"), screenshot);
    }

    private static Task<List<string[]>> Openings(ShareServer shares) =>
        ShareServer.Rows(Store.Sqlite, shares.Server.Folder, "SELECT user_agent FROM share_requests WHERE opening = 1");
}
