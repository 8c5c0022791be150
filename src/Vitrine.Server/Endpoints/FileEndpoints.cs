/*
 * MapFiles builds the file list anew for each request and looks a requested name up through
 * ContentFolder.FindFile, so a name it does not find gets 404.
 */
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;
using Vitrine.Server.Content;

namespace Vitrine.Server.Endpoints;

/// <summary>The file list and the catalogue's files, with ranges for the video player's seeking.</summary>
internal static class FileEndpoints
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public static void MapFiles(this IEndpointRouteBuilder app, ContentFolder content)
    {
        app.MapGet("/brelo/index.php", () => Results.Text(FileList.Build(content), DocumentEndpoints.XmlContentType));
        app.MapMethods("/brelo/datas_STR/{name}", [HttpMethods.Get, HttpMethods.Head],
            (string name) => content.FindFile(name) is { } file ? Serve(file) : Results.NotFound());
    }

    /// <summary>
    /// The entity tag joins length and last write time in hexadecimal, so 4096 bytes gives "1000-"
    /// and the ticks. A changed file gets a new tag, and a client resuming with If-Range then
    /// receives it whole.
    /// </summary>
    private static IResult Serve(FileInfo file) => Results.File(
        file.FullName,
        ContentTypes.TryGetContentType(file.Name, out var type) ? type : "application/octet-stream",
        lastModified: file.LastWriteTimeUtc,
        entityTag: new EntityTagHeaderValue($"\"{file.Length:x}-{file.LastWriteTimeUtc.Ticks:x}\""),
        enableRangeProcessing: true);
}
