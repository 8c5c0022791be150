using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Pictures;

/// <summary>
/// Pictures read from files or fetched, shared: every view of the same file (same path, length and modification
/// time) or of the same fetched answer gets the same decoded picture, hence the same texture, and it is decoded once.
/// <list type="bullet">
/// <item>a file rewritten in place (a resynchronised picture of the same name) has a new length or time,
///   so it is read and decoded anew;</item>
/// <item>a decoded picture is held only by the views that show it: once none does, it can be collected, and
///   the next view of that file decodes it again;</item>
/// <item>UI thread only; the decoding runs off it, as <see cref="Picture.DecodeInBackground"/> does.</item>
/// </list>
/// </summary>
public sealed class PictureFiles(TaskLoop tasks)
{
    private readonly TaskLoop tasks = tasks ?? throw new ArgumentNullException(nameof(tasks));
    private readonly Dictionary<(string Path, long Length, DateTime Modified), Entry> entries = new();

    /// <summary>A file's picture: its size from the header at once, the pixels when decoded (never when too large).</summary>
    public sealed record Stored(int Width, int Height, Task<Picture?> Decoded)
    {
        public bool TooLarge => Picture.IsTooLarge((Width, Height));
    }

    /// <summary>
    /// The picture of the file at <paramref name="path"/>; null when it is missing or its header is no picture's.
    /// A picture over <see cref="Picture.MaxPixels"/> is not read past its header.
    /// </summary>
    public Stored? Open(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        var key = (path, file.Length, file.LastWriteTimeUtc);
        if (Shared(key) is { } shared) return shared;
        if (Picture.ReadSize(path) is { } header && Picture.IsTooLarge(header)) return new Stored(header.Width, header.Height, Task.FromResult<Picture?>(null));
        return Decode(key, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The picture of an answer fetched from <paramref name="address"/>, shared likewise by every view of it (a run
    /// asks for an address once, so its bytes do not change); null when they are no picture.
    /// </summary>
    public Stored? OpenFetched(string address, byte[] bytes)
    {
        var key = (address, (long)bytes.Length, DateTime.MinValue);
        return Shared(key) ?? Decode(key, bytes);
    }

    private Stored? Shared((string, long, DateTime) key) => entries.TryGetValue(key, out var entry) ? entry.Share() : null;

    private Stored? Decode((string, long, DateTime) key, byte[] bytes)
    {
        if (Picture.ReadSize(bytes) is not { } size) return null;
        var entry = new Entry(size.Width, size.Height, Picture.DecodeInBackground(tasks, bytes));
        entries[key] = entry;
        return entry.Share();
    }

    private sealed class Entry
    {
        private readonly int width, height;
        private Task<Picture?>? decoding;
        private WeakReference<Picture>? decoded;

        public Entry(int width, int height, Task<Picture?> decoding)
        {
            (this.width, this.height, this.decoding) = (width, height, decoding);
            // Once decoded, the entry keeps the picture weakly: the views hold it.
            decoding.ContinueWith(done =>
            {
                if (done.IsCompletedSuccessfully && done.Result is { } picture) decoded = new WeakReference<Picture>(picture);
                this.decoding = null;
            }, TaskContinuationOptions.ExecuteSynchronously);
        }

        /// <summary>The shared picture or its decoding under way; null when it was decoded and is no longer held.</summary>
        public Stored? Share()
        {
            if (decoding is { } pending) return new Stored(width, height, pending);
            return decoded is not null && decoded.TryGetTarget(out var picture)
                ? new Stored(width, height, Task.FromResult<Picture?>(picture))
                : null;
        }
    }
}
