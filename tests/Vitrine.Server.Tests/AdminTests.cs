/*
 * Exercises the admin paths over HTTP: when they exist, who may read them, how paging behaves and
 * which headers protect the page. The class is abstract and takes the store to run against, so a
 * subclass supplies it. Each test starts its own server, with AdminClient.WithAdmin when a token
 * must be configured, and sends requests built by Authorised or AdminClient.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Vitrine.Server.Tests;

public abstract class AdminTests(Store store)
{
    [StoreTheory]
    [InlineData("/admin")]
    [InlineData("/admin/api/events")]
    [InlineData("/admin/api/shares")]
    [InlineData("/admin/api/forms")]
    public async Task Without_a_configured_token_admin_paths_do_not_exist(string path)
    {
        await using var server = await TestServer.StartAsync(store);
        // The request carries a bearer token, so the 404 shows that offering one makes no
        // difference when none is configured.
        using var request = Authorised(path, "n'importe quoi");
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.SendAsync(request)).StatusCode);
    }

    /// <summary>
    /// Null sends no Authorization header at all, and the empty string sends the scheme with
    /// nothing after it. The last row begins with the right token, so a comparison by prefix would
    /// fail here.
    /// </summary>
    [StoreTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("mauvais-jeton")]
    [InlineData(AdminClient.Token + "x")]
    public async Task A_missing_or_wrong_token_gets_a_bare_401_even_with_bad_paging(string? token)
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        // Records one event first, so that there is something an answer could wrongly give away.
        await server.Client.GetAsync("/php/addStatApp.php?mail=a@x.fr&type=utilisation");
        // With the right token "page=0" is a 400, and so is "size=abc"; getting 401 here shows
        // that the token is checked before the paging is read.
        foreach (var path in new[] { "/admin/api/events", "/admin/api/shares?page=0", "/admin/api/forms?size=abc" })
        {
            using var request = Authorised(path, token);
            var response = await server.Client.SendAsync(request);

            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        }
    }

    [StoreFact]
    public async Task The_right_token_reads_pages_newest_first()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        foreach (var type in new[] { "premier", "deuxième", "troisième" })
            await server.Client.GetAsync($"/php/addStatApp.php?mail=a@x.fr&type={type}");

        // Three events with two to a page: page 1 holds the third and second, page 2 the first.
        // The total counts all three, whatever the page size.
        var firstPage = await AdminClient.GetAsync(server.Client, "/admin/api/events?size=2");
        var secondPage = await AdminClient.GetAsync(server.Client, "/admin/api/events?size=2&page=2");

        Assert.Equal(3, firstPage.GetProperty("total").GetInt64());
        Assert.Equal(["troisième", "deuxième"], Types(firstPage));
        Assert.Equal(["premier"], Types(secondPage));
    }

    /// <summary>
    /// A page number below 1, a size of 501, just over the 500 that AdminClient asks for, and a
    /// size that is not a number.
    /// </summary>
    [StoreTheory]
    [InlineData("?page=0")]
    [InlineData("?size=501")]
    [InlineData("?size=abc")]
    public async Task Bad_paging_with_the_right_token_is_400(string query)
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        using var request = Authorised("/admin/api/events" + query, AdminClient.Token);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.SendAsync(request)).StatusCode);
    }

    [StoreFact]
    public async Task The_admin_page_is_served_when_a_token_is_configured()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        // Sent without an Authorization header: the page itself is still served as HTML, and must
        // not contain the token.
        var response = await server.Client.GetAsync("/admin");
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.DoesNotContain(AdminClient.Token, await response.Content.ReadAsStringAsync());
    }

    [StoreFact]
    public async Task The_admin_page_allows_only_its_own_style_no_script_and_no_framing()
    {
        await using var server = await TestServer.StartAsync(store, AdminClient.WithAdmin);
        var response = await server.Client.GetAsync("/admin");
        var page = await response.Content.ReadAsStringAsync();

        var policy = Assert.Single(response.Headers.GetValues("Content-Security-Policy"));
        // Maps each directive name to its sources: "default-src 'none'" becomes the key
        // "default-src" with one source. A directive given twice would make ToDictionary throw.
        var directives = policy.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(d => d.Split(' ')[0], d => d.Split(' ')[1..]);
        Assert.Equal(["'none'"], directives["default-src"]);
        Assert.Equal(["'none'"], directives["frame-ancestors"]);
        Assert.Equal(["'self'"], directives["form-action"]);
        Assert.Equal(["'none'"], directives["script-src"]);
        Assert.DoesNotContain("<script", page);
        // The policy must name the hash of the exact text between the style tags, so a single
        // changed space there without a new hash would make a browser drop the style.
        Assert.Equal([Hash(Inline(page, "style"))], directives["style-src"]);
        Assert.Equal("DENY", Assert.Single(response.Headers.GetValues("X-Frame-Options")));
        Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
    }

    private static string Inline(string page, string element)
    {
        // Singleline lets the dot cross line breaks, and the lazy group stops at the first closing
        // tag. The opening tag must have no attributes to match.
        var match = System.Text.RegularExpressions.Regex.Match(page, $"<{element}>(.*?)</{element}>", System.Text.RegularExpressions.RegexOptions.Singleline);
        Assert.True(match.Success);
        return match.Groups[1].Value;
    }

    /// <summary>
    /// Builds a source as a Content-Security-Policy writes it: the SHA-256 of the UTF-8 text, in
    /// Base64, within single quotes.
    /// </summary>
    private static string Hash(string text) =>
        "'sha256-" + Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text))) + "'";

    private static HttpRequestMessage Authorised(string path, string? token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>
    /// Keeps the order of the answer, which the paging test relies on.
    /// </summary>
    private static string[] Types(System.Text.Json.JsonElement page) =>
        page.GetProperty("items").EnumerateArray().Select(item => item.GetProperty("type").GetString()!).ToArray();
}
