using System.Net;

namespace Vitrine.Server.Pages;

/// <summary>A page written on the server: French, its one style block and at most one script block inline,
/// which <see cref="PagePolicy"/> allows by their digests.</summary>
internal static class HtmlPage
{
    public static string Write(string title, string style, string body, string? script = null) => $"""
        <!DOCTYPE html>
        <html lang="fr">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{WebUtility.HtmlEncode(title)}</title>
        <style>{style}</style>
        </head>
        <body>
        {body}{(script is null ? "" : $"<script>{script}</script>")}
        </body>
        </html>
        """;
}
