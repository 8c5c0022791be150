using System.Security.Cryptography;
using System.Text;

namespace Vitrine.Platform.Storage;

/// <summary>
/// A folder of answers kept between runs, bounded in bytes: when a new one passes the bound, the least
/// recently used go first. An entry is one file named by the hash of its address (no name from outside
/// reaches the disk): three header lines, the address, the ETag and the Last-Modified date, then the body.
/// Its modification time is its last use, so that the order of use survives the run.
/// Safe to call from any thread.
/// </summary>
public sealed class CacheFolder
{
    private const string Suffix = ".entry";
    private readonly string root;
    private readonly long maxBytes;
    private readonly object gate = new();
    private readonly LinkedList<(string Name, long Bytes)> byUse = new();
    private readonly Dictionary<string, LinkedListNode<(string Name, long Bytes)>> byName = new();
    private bool indexed;
    private long total;

    public CacheFolder(string root, long maxBytes)
    {
        this.root = Path.GetFullPath(root);
        this.maxBytes = maxBytes;
    }

    /// <summary>An entry as it was written: the validators its answer named, and the whole body.</summary>
    public sealed record Kept(string? ETag, string? LastModified, byte[] Body);

    /// <summary>The entry kept for the address, or null (none, or unreadable).</summary>
    public Kept? Read(string url)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(PathOf(url)); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        return Parse(bytes, url);
    }

    /// <summary>Keeps the answer for the address, replacing the one kept before; false when not kept (larger than the whole bound).</summary>
    public bool Write(string url, string? etag, string? lastModified, byte[] body)
    {
        if ($"{url}{etag}{lastModified}".Contains('\n')) return false;
        var header = Encoding.UTF8.GetBytes($"{url}\n{etag}\n{lastModified}\n");
        long bytes = header.Length + body.Length;
        if (bytes > maxBytes) return false;
        EnsureIndex();
        var path = PathOf(url);
        var temporary = TempNames.NewIn(root, "tmp");
        using (var file = File.Create(temporary))
        {
            file.Write(header);
            file.Write(body);
        }
        File.Move(temporary, path, overwrite: true);
        lock (gate)
        {
            Forget(Path.GetFileName(path));
            byName[Path.GetFileName(path)] = byUse.AddLast((Path.GetFileName(path), bytes));
            total += bytes;
            while (total > maxBytes && byUse.First is { } oldest)
            {
                Forget(oldest.Value.Name);
                File.Delete(Path.Combine(root, oldest.Value.Name));
            }
        }
        return true;
    }

    /// <summary>Marks the address's entry as just used; false when there is none.</summary>
    public bool Touch(string url)
    {
        EnsureIndex();
        var path = PathOf(url);
        lock (gate)
        {
            if (!byName.TryGetValue(Path.GetFileName(path), out var node)) return false;
            byUse.Remove(node);
            byUse.AddLast(node);
        }
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        return true;
    }

    private string PathOf(string url) =>
        Path.Join(root, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)), 0, 20) + Suffix);

    private static Kept? Parse(byte[] bytes, string url)
    {
        var span = bytes.AsSpan();
        var lines = new string[3];
        int at = 0;
        for (int i = 0; i < 3; i++)
        {
            int end = span[at..].IndexOf((byte)'\n');
            if (end < 0) return null;
            lines[i] = Encoding.UTF8.GetString(span.Slice(at, end));
            at += end + 1;
        }
        // Another address under the same name is no entry of this one.
        if (lines[0] != url) return null;
        return new Kept(NullIfEmpty(lines[1]), NullIfEmpty(lines[2]), bytes[at..]);
    }

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;

    private void Forget(string name)
    {
        if (!byName.Remove(name, out var node)) return;
        byUse.Remove(node);
        total -= node.Value.Bytes;
    }

    /// <summary>Reads the folder once, oldest use first; what an earlier run left half written goes.</summary>
    private void EnsureIndex()
    {
        lock (gate)
        {
            if (indexed) return;
            indexed = true;
            var folder = Directory.CreateDirectory(root);
            foreach (var file in folder.EnumerateFiles().OrderBy(f => f.LastWriteTimeUtc))
            {
                if (file.Name.EndsWith(Suffix, StringComparison.Ordinal))
                {
                    byName[file.Name] = byUse.AddLast((file.Name, file.Length));
                    total += file.Length;
                }
                else if (TempNames.IsTemporary(file.Name)) file.Delete();
            }
        }
    }
}
