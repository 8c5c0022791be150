/*
 * Tests three parts of the administration: how Csv.Field writes a value, how long an AdminAccess
 * session lasts and for which token, and how many sign-ins one client may try. The first two call
 * the classes directly, with the time passed in, so nothing waits. The third posts to a running
 * server with the headers a reverse proxy would add.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using Vitrine.Server.Admin;

namespace Vitrine.Server.Tests;

public sealed class CsvAndSessionTests
{
    /// <summary>
    /// The apostrophe is set when the value, past any leading white space, begins with a formula
    /// sign, and also on a leading tab. It goes in before the quoting: ="x",y becomes '="x",y, then
    /// its quotes are doubled and the whole is wrapped. A sign further in, as in a=b, changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Guide", "Guide")]
    [InlineData("", "")]
    [InlineData("=1+1", "'=1+1")]
    [InlineData("+33 1 02", "'+33 1 02")]
    [InlineData("-2", "'-2")]
    [InlineData("@SUM(A1)", "'@SUM(A1)")]
    [InlineData("\tx", "'\tx")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("dit \"oui\"", "\"dit \"\"oui\"\"\"")]
    [InlineData("deux\nlignes", "\"deux\nlignes\"")]
    [InlineData("=\"x\",y", "\"'=\"\"x\"\",y\"")]
    [InlineData("a=b", "a=b")]
    [InlineData("  =1+1", "'  =1+1")]
    [InlineData(" \u00a0+33", "' \u00a0+33")]
    [InlineData("  \n-2", "\"'  \n-2\"")]
    [InlineData("  Guide", "  Guide")]
    public void A_csv_field_is_quoted_as_needed_and_never_read_as_a_formula(string value, string written)
    {
        Assert.Equal(written, Csv.Field(value));
    }

    [Fact]
    public void A_session_ends_after_its_lifetime_and_belongs_to_its_token()
    {
        var now = DateTimeOffset.UtcNow;
        var access = new AdminAccess("jeton");
        var response = new DefaultHttpContext().Response;
        access.OpenSession(response, now);
        // Keeps the name=value part before the first semicolon, which is all a browser sends back;
        // the attributes stay behind.
        var cookie = response.Headers.SetCookie.ToString().Split(';')[0];

        Assert.True(access.IsAllowed(WithCookie(cookie), now.AddHours(7)));
        Assert.False(access.IsAllowed(WithCookie(cookie), now.Add(AdminAccess.SessionLifetime).AddSeconds(1)));
        // Same cookie and same moment, but another token: the session must not open.
        Assert.False(new AdminAccess("autre").IsAllowed(WithCookie(cookie), now));
        Assert.False(access.IsAllowed(WithCookie($"{AdminAccess.CookieName}=9999999999.abc"), now));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.0.0.0/8; 127.0.0.0/8", true)]
    [InlineData("10.0.0.5", false)]
    public async Task Token_guesses_are_limited_per_client_and_forwarded_headers_come_only_from_known_proxies(
        string? knownProxies, bool believed)
    {
        await using var server = await TestServer.StartAsync(options => AdminClient.WithAdmin(options) with { KnownProxies = knownProxies });
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Server.BaseAddress };

        var signedIn = await SignInAsync(client, AdminClient.Token, "203.0.113.7");
        // The successful sign-in above already took one attempt, so the loop starts at 1. With a
        // limit of 5 it would send four wrong tokens, and the next request is refused even with
        // the right one.
        for (var guess = 1; guess < SignInLimit.AttemptsPerMinute; guess++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(client, "mauvais", "203.0.113.7")).StatusCode);
        var refused = await SignInAsync(client, AdminClient.Token, "203.0.113.7");
        var otherClient = await SignInAsync(client, "mauvais", "203.0.113.8");

        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        // The connection itself is plain HTTP; the cookie is marked secure only if the forwarded
        // "https" is believed.
        Assert.Equal(believed, Assert.Single(signedIn.Headers.GetValues("Set-Cookie")).Contains("secure", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Contains("Trop d'essais", WebUtility.HtmlDecode(await refused.Content.ReadAsStringAsync()));
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.False(refused.Headers.Contains("Set-Cookie"));
        // When the header is ignored, both addresses are the same client, already over the limit.
        // When it is believed, the second address has its own count and fails only on its token.
        Assert.Equal(believed ? HttpStatusCode.Unauthorized : HttpStatusCode.TooManyRequests, otherClient.StatusCode);
    }

    // As a reverse proxy that ends HTTPS passes the request on, for the client at that address.
    private static Task<HttpResponseMessage> SignInAsync(HttpClient client, string token, string clientAddress)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/admin/session")
        {
            Content = new FormUrlEncodedContent([new("jeton", token)]),
        };
        request.Headers.Add("X-Forwarded-For", clientAddress);
        request.Headers.Add("X-Forwarded-Proto", "https");
        return client.SendAsync(request);
    }

    /// <summary>
    /// Builds a request in memory, with no server, holding just the header that IsAllowed is to
    /// judge.
    /// </summary>
    private static HttpRequest WithCookie(string cookie)
    {
        var context = new DefaultHttpContext();
        context.Request.Headers.Cookie = cookie;
        return context.Request;
    }
}
