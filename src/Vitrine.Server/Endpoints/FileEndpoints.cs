using Vitrine.Server.Content;

namespace Vitrine.Server.Endpoints;

/// <summary>The file list and the catalogue's files, with ranges for the video player's seeking.</summary>
internal static class FileEndpoints
{
    public static void MapFiles(this IEndpointRouteBuilder app, ContentFolder content, FileHashes hashes, DocumentVersions versions)
    {
        app.MapGet("/brelo/index.php", async () => new DocumentAnswer(
            versions.OfBuilt("/brelo/index.php", FileList.Write(await hashes.ListAsync())), DocumentEndpoints.XmlContentType));
        app.MapMethods("/brelo/datas_STR/{name}", [HttpMethods.Get, HttpMethods.Head],
            (string name) => content.FindFile(name) is { } file ? new ServedFile(file) : (IResult)Results.NotFound());
    }
}
