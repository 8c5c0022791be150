namespace Vitrine.Server.Tests;

/// <summary>The dashboard in a real browser: signing in on the page, charts drawn, the style allowed by the policy.</summary>
public sealed class BrowserDashboardTests
{
    [BrowserFact]
    public async Task A_browser_signs_in_on_the_page_and_sees_the_charts_drawn()
    {
        await using var server = await TestServer.StartAsync(AdminClient.WithAdmin);
        foreach (var type in new[] { "Guide Orvanne", "Guide Orvanne", "Fiche Solvéa", "utilisation" })
            await server.Client.GetAsync($"/php/addStatApp.php?mail=camille@x.fr&type={Uri.EscapeDataString(type)}");
        await using var browser = await HeadlessBrowser.StartAsync(1280, 900);

        await browser.NavigateAsync(new Uri(server.Server.BaseAddress, "/admin").ToString());
        await browser.EvaluateAsync($"document.querySelector('input[name=jeton]').value = '{AdminClient.Token}'; " +
                                    "document.querySelector('form').submit()");
        await browser.WaitForAsync("document.querySelectorAll('svg rect').length > 0");

        Assert.Equal(4, (await browser.EvaluateAsync("document.querySelectorAll('main svg').length"))!.GetValue<int>());
        Assert.Contains("Guide Orvanne : 2", (await browser.EvaluateAsync(
            "[...document.querySelectorAll('svg title')].map(t => t.textContent).join('|')"))!.GetValue<string>());
        // The header's colour comes from the inline style: the policy let it through.
        Assert.Equal("rgb(31, 58, 95)", (await browser.EvaluateAsync(
            "getComputedStyle(document.querySelector('header')).backgroundColor"))!.GetValue<string>());
        Assert.False((await browser.EvaluateAsync("location.href.includes('jeton')"))!.GetValue<bool>());
        var screenshot = await browser.ScreenshotAsync();
        Assert.True(screenshot.Length > 10_000);
        if (Environment.GetEnvironmentVariable("VITRINE_TEST_SCREENSHOTS") is { Length: > 0 } folder)
            await File.WriteAllBytesAsync(Path.Combine(folder, "tableau-de-bord.png"), screenshot);
    }
}

/// <summary>A test that needs Chromium; skipped with the reason when it is not installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (HeadlessBrowser.Executable is null) Skip = "Chromium absent (paquet chromium) : le tableau de bord n'est pas essayé dans un navigateur.";
    }
}
