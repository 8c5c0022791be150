using System.Buffers;
using System.Net.Http;

namespace Vitrine.Platform.Web;

/// <summary>
/// An answer's body read into memory up to a ceiling: one that announces more, or keeps coming past it
/// (an endless answer), is given up at the ceiling instead of growing until memory runs out.
/// </summary>
internal static class BoundedBody
{
    /// <summary>The body's bytes; null when it is longer than <paramref name="ceiling"/>.</summary>
    public static async Task<byte[]?> ReadBytes(HttpResponseMessage response, long ceiling, CancellationToken ct)
    {
        if (response.Content.Headers.ContentLength > ceiling) return null;
        await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + read > ceiling) return null;
                kept.Write(buffer, 0, read);
            }
            return kept.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
