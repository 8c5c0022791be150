using System.IO.Pipelines;
using Microsoft.Net.Http.Headers;
using Vitrine.Server.Content;

namespace Vitrine.Server.Endpoints;

/// <summary>
/// A document in the encoding the client prefers among Brotli, gzip and none, with its version's ETag;
/// 304 without a body when the client already holds that version (If-None-Match).
/// </summary>
internal sealed class DocumentAnswer(EncodedDocument document, string contentType) : IResult
{
    private const int Piece = 512 * 1024;

    public async Task ExecuteAsync(HttpContext context)
    {
        var response = context.Response;
        response.Headers.ETag = document.ETag;
        response.Headers.Vary = HeaderNames.AcceptEncoding;
        if (IsHeld(context.Request))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        var (encoding, body) = Preferred(context.Request);
        if (encoding is not null) response.Headers.ContentEncoding = encoding;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        // Started first, so that the pieces go to the pipe itself rather than to a buffer copied after the headers.
        await response.StartAsync(context.RequestAborted);
        await WriteInPiecesAsync(response.BodyWriter, body, context.RequestAborted);
    }

    /// <summary>
    /// The server's pipe lends 4 KiB blocks unless asked for more: a megabyte written at once then costs some
    /// 250 blocks, each rented, locked, filled and sent on its own. Asked for large pieces, it lends them
    /// from the array pool and the socket takes each in one call. Half a megabyte: a larger piece has left
    /// the processor's cache before the socket copies it, a smaller one passes between threads more often.
    /// </summary>
    private static async Task WriteInPiecesAsync(PipeWriter writer, ReadOnlyMemory<byte> body, CancellationToken ct)
    {
        while (!body.IsEmpty)
        {
            var length = Math.Min(Piece, body.Length);
            body[..length].CopyTo(writer.GetMemory(length));
            writer.Advance(length);
            var flushed = await writer.FlushAsync(ct);
            if (flushed.IsCanceled || flushed.IsCompleted) return;
            body = body[length..];
        }
    }

    private bool IsHeld(HttpRequest request) =>
        EntityTagHeaderValue.TryParseList(request.Headers.IfNoneMatch, out var tags)
        && tags.Any(tag => tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(EntityTagHeaderValue.Parse(document.ETag), useStrongComparison: false));

    /// <summary>Brotli, then gzip, when the client accepts them (a q of 0 refuses); else the bytes as stored.</summary>
    private (string? Encoding, byte[] Body) Preferred(HttpRequest request)
    {
        if (!StringWithQualityHeaderValue.TryParseList(request.Headers.AcceptEncoding, out var accepted)) return (null, document.Identity);
        bool Accepts(string name) => accepted.Any(a => a.Value.Equals(name, StringComparison.OrdinalIgnoreCase) && (a.Quality ?? 1) > 0);
        if (Accepts("br")) return ("br", document.Brotli);
        if (Accepts("gzip")) return ("gzip", document.Gzip);
        return (null, document.Identity);
    }
}
