using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Vitrine.Server.Endpoints;

/// <summary>
/// A content file as a browser must take it from the origin that also serves the dashboard: its type never
/// sniffed, never run as a page of this origin (a sandbox: no script, an origin of its own), and the types
/// a browser would show as a page (HTML, SVG, XML) given as downloads. Every path that serves the content
/// folder's files answers with it; ranges are served for the video player's seeking.
/// </summary>
internal sealed class ServedFile(FileInfo file) : IResult
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public Task ExecuteAsync(HttpContext context)
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.ContentSecurityPolicy = "sandbox";
        var type = ContentTypes.TryGetContentType(file.Name, out var known) ? known : "application/octet-stream";
        return Results.File(
            file.FullName,
            type,
            fileDownloadName: IsShownAsPage(type) ? file.Name : null,
            lastModified: file.LastWriteTimeUtc,
            entityTag: new EntityTagHeaderValue($"\"{file.Length:x}-{file.LastWriteTimeUtc.Ticks:x}\""),
            enableRangeProcessing: true).ExecuteAsync(context);
    }

    // "+xml" covers SVG and XHTML; plain XML is shown as a page too (an XHTML root runs its scripts).
    private static bool IsShownAsPage(string type) =>
        type is "text/html" or "text/xml" or "application/xml" || type.EndsWith("+xml", StringComparison.Ordinal);
}
