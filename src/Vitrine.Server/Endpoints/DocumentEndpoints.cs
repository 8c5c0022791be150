/*
 * Maps the read-only catalogue routes to files of the content folder. The named documents go out
 * through DocumentAnswer, which handles encoding and ETag, while personal catalogues are sent as
 * plain bytes. With autoVersion on, ver.xml is rebuilt at each request with a computed data
 * version instead of being served as stored.
 */
using Vitrine.Server.Content;

namespace Vitrine.Server.Endpoints;

/// <summary>The connectivity probe, the four documents and the personal catalogues.</summary>
internal static class DocumentEndpoints
{
    public const string XmlContentType = "text/xml; charset=utf-8";
    private const string EmptyCatalogue = "<xml><meta></meta></xml>";

    public static void MapDocuments(this IEndpointRouteBuilder app, ContentFolder content, DocumentVersions versions, bool autoVersion)
    {
        app.MapGet("/", () => Results.Text("Vitrine : serveur de catalogue", "text/plain; charset=utf-8"));
        // ver.xml is left out when autoVersion maps it below, as two routes on one path would make
        // the request ambiguous and fail.
        foreach (var name in ContentFolder.DocumentNames.Where(name => !(autoVersion && name == "ver.xml")))
            app.MapGet("/xml/" + name, () => ServeDocument(versions, content.DocumentPath(name)));
        if (autoVersion) app.MapGet("/xml/ver.xml", () => ServeAutoVersion(content, versions));
        app.MapGet("/xml/perso.php", (string? id) => ServePersonalCatalogue(content, id));
    }

    private static IResult ServeDocument(DocumentVersions versions, string path) =>
        versions.OfFile(path) is { } document ? new DocumentAnswer(document, XmlContentType) : Results.NotFound();

    private static async Task<IResult> ServeAutoVersion(ContentFolder content, DocumentVersions versions)
    {
        var bytes = await ReadOrNull(content.DocumentPath("ver.xml"));
        if (bytes is null) return Results.NotFound();
        var document = DataVersion.WithDataVersion(System.Text.Encoding.UTF8.GetString(bytes), DataVersion.Compute(content));
        // The ETag must describe the rewritten text rather than the file on disk, hence OfBuilt
        // and not OfFile.
        return new DocumentAnswer(versions.OfBuilt("/xml/ver.xml", System.Text.Encoding.UTF8.GetBytes(document)), XmlContentType);
    }

    private static async Task<IResult> ServePersonalCatalogue(ContentFolder content, string? id)
    {
        var path = content.PersonalCatalogPath(id);
        // A null path means a refused id and gives 400, whereas an accepted id without a file gets
        // an empty catalogue with status 200.
        if (path is null) return Results.BadRequest();
        var bytes = await ReadOrNull(path);
        return bytes is null ? Results.Text(EmptyCatalogue, XmlContentType) : Results.Bytes(bytes, XmlContentType);
    }

    // A document may disappear while a publisher replaces it: that reads as missing, not as an error.
    private static async Task<byte[]?> ReadOrNull(string path)
    {
        try
        {
            // Only a missing file or folder becomes null; other failures, such as denied access,
            // reach the caller.
            return await File.ReadAllBytesAsync(path);
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }
}
