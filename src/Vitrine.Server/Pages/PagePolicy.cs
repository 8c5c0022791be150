using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Vitrine.Server.Pages;

/// <summary>
/// The headers of a page whose style (and script, if any) is written inline: the browser applies exactly
/// those blocks (by their SHA-256), fetches nothing, posts forms only to this server, shows the page in
/// no frame and keeps no copy of it.
/// </summary>
internal static partial class PagePolicy
{
    public static void Apply(HttpResponse response, string policy)
    {
        response.Headers.ContentSecurityPolicy = policy;
        response.Headers.XFrameOptions = "DENY";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-store";
    }

    /// <summary>The policy for pages built around that text, computed once so that it follows every edit of it.</summary>
    /// <param name="connectSelf">The page's script may post to this server (a beacon).</param>
    public static string For(string html, bool connectSelf = false) => string.Join("; ",
        "default-src 'none'",
        "script-src " + Hashes(html, "script"),
        "style-src " + Hashes(html, "style"),
        "connect-src " + (connectSelf ? "'self'" : "'none'"),
        "base-uri 'none'",
        "form-action 'self'",
        "frame-ancestors 'none'");

    private static string Hashes(string html, string element)
    {
        var hashes = InlineBlocks().Matches(html)
            .Where(block => block.Groups["element"].Value == element)
            .Select(block => $"'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(block.Groups["text"].Value)))}'")
            .ToList();
        return hashes.Count == 0 ? "'none'" : string.Join(' ', hashes);
    }

    [GeneratedRegex("<(?<element>script|style)>(?<text>.*?)</\\k<element>>", RegexOptions.Singleline)]
    private static partial Regex InlineBlocks();
}
