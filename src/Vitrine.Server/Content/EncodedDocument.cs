using System.IO.Compression;
using System.Security.Cryptography;

namespace Vitrine.Server.Content;

/// <summary>
/// One version of a document in every encoding the server sends, compressed once when that version is
/// first asked for: 5,000 devices fetching the same catalogue then cost a copy each, not a compression each.
/// </summary>
internal sealed class EncodedDocument
{
    private EncodedDocument(byte[] identity, byte[] hash)
    {
        Identity = identity;
        Hash = hash;
        // Weak: the three encodings are one document, and a client that switches encoding still revalidates.
        ETag = $"W/\"{Convert.ToHexStringLower(hash, 0, 16)}\"";
        Gzip = Compress(identity, output => new GZipStream(output, CompressionLevel.Optimal));
        Brotli = Compress(identity, output => new BrotliStream(output, CompressionLevel.Optimal));
    }

    public byte[] Identity { get; }
    public byte[] Gzip { get; }
    public byte[] Brotli { get; }
    public string ETag { get; }

    /// <summary>The SHA-256 of <see cref="Identity"/>: a document built again with the same bytes is the same version.</summary>
    public byte[] Hash { get; }

    public static EncodedDocument Of(byte[] identity) => new(identity, SHA256.HashData(identity));

    /// <summary>This one when <paramref name="identity"/> holds the same bytes, else a new version.</summary>
    public EncodedDocument Same(byte[] identity)
    {
        var hash = SHA256.HashData(identity);
        return hash.AsSpan().SequenceEqual(Hash) ? this : new EncodedDocument(identity, hash);
    }

    private static byte[] Compress(byte[] bytes, Func<Stream, Stream> encoder)
    {
        using var output = new MemoryStream();
        using (var stream = encoder(output)) stream.Write(bytes);
        return output.ToArray();
    }
}
