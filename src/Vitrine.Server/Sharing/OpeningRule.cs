namespace Vitrine.Server.Sharing;

/// <summary>
/// Whether a beacon of a share's page was a person opening it. Mail systems' link scanners fetch links
/// the moment a mail arrives, often with HEAD, seldom run scripts and often say who they are; a person
/// opens the mail later and looks at the page. So only the page's beacon counts (posted by its script once
/// the page has been visible for a second, which a HEAD or a plain GET never does), not in the first
/// minute after the mail was sent, and not from a client that names itself a scanner.
/// </summary>
internal static class OpeningRule
{
    public static readonly TimeSpan ScannerWindow = TimeSpan.FromMinutes(1);

    // Words of the user agents of link scanners, crawlers and plain HTTP libraries, compared ignoring case.
    private static readonly string[] ScannerWords =
    [
        "bot", "crawl", "spider", "scan", "preview", "proofpoint", "mimecast", "barracuda", "safelinks", "urldefense",
        "curl/", "wget/", "python", "go-http-client", "java/", "okhttp", "libwww", "httpclient",
    ];

    public static bool IsPerson(DateTimeOffset sent, DateTimeOffset at, string userAgent) =>
        at - sent >= ScannerWindow
        && userAgent.Length > 0
        && !ScannerWords.Any(word => userAgent.Contains(word, StringComparison.OrdinalIgnoreCase));
}
