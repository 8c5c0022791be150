using System.Security.Cryptography;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Storage;

/// <summary>
/// Content hashes of files, computed off the UI thread: a large video would otherwise hold the window for
/// seconds. The result comes back on the UI thread and counts as work in flight until then.
/// </summary>
public sealed class FileHashes(TaskLoop loop)
{
    private readonly TaskLoop loop = loop ?? throw new ArgumentNullException(nameof(loop));

    /// <summary>The SHA-256 of the file's bytes in lower-case hex; null when the file cannot be read.</summary>
    public Task<string?> Sha256(string path) => loop.Deliver(Task.Run(() => Compute(path)));

    internal static string? Compute(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
            return Convert.ToHexStringLower(SHA256.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
