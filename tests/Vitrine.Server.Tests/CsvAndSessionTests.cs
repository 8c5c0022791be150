using Microsoft.AspNetCore.Http;
using Vitrine.Server.Admin;

namespace Vitrine.Server.Tests;

public sealed class CsvAndSessionTests
{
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
        var cookie = response.Headers.SetCookie.ToString().Split(';')[0];

        Assert.True(access.IsAllowed(WithCookie(cookie), now.AddHours(7)));
        Assert.False(access.IsAllowed(WithCookie(cookie), now.Add(AdminAccess.SessionLifetime).AddSeconds(1)));
        Assert.False(new AdminAccess("autre").IsAllowed(WithCookie(cookie), now));
        Assert.False(access.IsAllowed(WithCookie($"{AdminAccess.CookieName}=9999999999.abc"), now));
    }

    private static HttpRequest WithCookie(string cookie)
    {
        var context = new DefaultHttpContext();
        context.Request.Headers.Cookie = cookie;
        return context.Request;
    }
}
