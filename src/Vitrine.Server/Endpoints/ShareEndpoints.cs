using Vitrine.Server.Content;
using Vitrine.Server.Options;
using Vitrine.Server.Sharing;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Endpoints;

/// <summary>
/// A share's page, its documents and the page's beacon. The token is looked up as it is (a parameter of
/// the query); a document is the n-th id of the share resolved against the catalogue, whose file name comes
/// from the catalogue and is checked by the content folder, so that nothing of the request reaches the file
/// system, and it is served as every content file is. Every request of a known share is kept, with whether
/// it counts as an opening.
/// </summary>
internal static class ShareEndpoints
{
    private const int MaxUserAgent = 512;

    public static void MapShares(this IEndpointRouteBuilder app)
    {
        app.MapMethods("/partage/{token}", [HttpMethods.Get, HttpMethods.Head], ShowPage);
        app.MapMethods("/partage/{token}/{n:int}", [HttpMethods.Get, HttpMethods.Head], ServeDocument);
        app.MapPost("/partage/{token}/vu", RecordBeacon);
    }

    private static async Task<IResult> ShowPage(string token, HttpContext context, ShareContext shares)
    {
        if (await shares.FindAsync(token) is not { } share) return NotFound(context);
        await shares.RecordAsync(context, share, ShareRequest.Page, document: null, opening: false);
        SharePages.SecureShare(context.Response);
        var page = SharePages.Share(share, shares.Catalogue.User(share.User), shares.Documents(share), shares.ValidUntil(share));
        return Results.Content(page, "text/html; charset=utf-8");
    }

    private static async Task<IResult> ServeDocument(string token, int n, HttpContext context, ShareContext shares)
    {
        if (await shares.FindAsync(token) is not { } share) return NotFound(context);
        var documents = shares.Documents(share);
        if (n < 1 || n > documents.Count || documents[n - 1].File is not { } file) return NotFound(context);
        await shares.RecordAsync(context, share, ShareRequest.File, n, opening: false);
        return new ServedFile(file);
    }

    private static async Task<IResult> RecordBeacon(string token, HttpContext context, ShareContext shares)
    {
        if (await shares.FindAsync(token) is not { } share) return Results.NotFound();
        var opening = OpeningRule.IsPerson(share.Sent ?? share.Received, shares.Now, UserAgent(context));
        await shares.RecordAsync(context, share, ShareRequest.Beacon, document: null, opening);
        return Results.NoContent();
    }

    private static IResult NotFound(HttpContext context)
    {
        SharePages.SecureMessage(context.Response);
        return Results.Content(SharePages.NotFound(), "text/html; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
    }

    private static string UserAgent(HttpContext context) =>
        context.Request.Headers.UserAgent.ToString() is var agent && agent.Length > MaxUserAgent ? agent[..MaxUserAgent] : agent;

    /// <summary>What the share paths need: the store, the catalogue, the clock and the validity of a share.</summary>
    internal sealed class ShareContext(IRecordStore store, CatalogueDocuments catalogue, ContentFolder content, MailOptions options, TimeProvider clock)
    {
        public CatalogueDocuments Catalogue => catalogue;

        public DateTimeOffset Now => clock.GetUtcNow();

        public DateTimeOffset ValidUntil(SharedBasket share) => share.Received.AddDays(options.ValidDays);

        /// <summary>The share of a token that could be one and has not expired, else null.</summary>
        public async Task<SharedBasket?> FindAsync(string token) =>
            ShareTokens.IsWellFormed(token) && await store.ShareAsync(token) is { } share && Now < ValidUntil(share) ? share : null;

        public IReadOnlyList<SharedDocument> Documents(SharedBasket share) => SharedDocument.Of(share, catalogue, content);

        public Task RecordAsync(HttpContext context, SharedBasket share, string kind, int? document, bool opening) =>
            store.SaveAsync(new ShareRequest(Now, share.Token, context.Request.Method, kind, document, UserAgent(context), opening));
    }
}
