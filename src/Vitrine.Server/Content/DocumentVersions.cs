using System.Collections.Concurrent;

namespace Vitrine.Server.Content;

/// <summary>
/// The current version of each served document, encoded: a published file is read and compressed again
/// only when its size or modification time changes, a built document (the file list) only when its bytes do.
/// </summary>
internal sealed class DocumentVersions
{
    private readonly ConcurrentDictionary<string, Slot> slots = new();

    /// <summary>The file's current version, or null when there is no such file.</summary>
    public EncodedDocument? OfFile(string path)
    {
        var slot = slots.GetOrAdd(path, _ => new Slot());
        // A document may disappear while a publisher replaces it: that reads as missing, not as an error.
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return null;
            var stamp = new FileStamp(file.Length, file.LastWriteTimeUtc);
            lock (slot)
            {
                if (!stamp.Equals(slot.Stamp)) slot.Take(File.ReadAllBytes(path), stamp);
                return slot.Document;
            }
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The version of a document built for this request, under a name of its own.</summary>
    public EncodedDocument OfBuilt(string name, byte[] bytes)
    {
        var slot = slots.GetOrAdd(name, _ => new Slot());
        lock (slot)
        {
            slot.Take(bytes, stamp: null);
            return slot.Document!;
        }
    }

    private readonly record struct FileStamp(long Length, DateTime Written);

    private sealed class Slot
    {
        public object? Stamp { get; private set; }
        public EncodedDocument? Document { get; private set; }

        /// <summary>Keeps the bytes as the current version; the same bytes as before keep their encodings.</summary>
        public void Take(byte[] bytes, object? stamp)
        {
            Document = Document?.Same(bytes) ?? EncodedDocument.Of(bytes);
            Stamp = stamp;
        }
    }
}
