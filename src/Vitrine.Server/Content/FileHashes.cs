using System.Buffers;
using System.Security.Cryptography;
using System.Threading.Channels;
using Microsoft.Win32.SafeHandles;
using Vitrine.Server.Options;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Content;

/// <summary>
/// The SHA-256 of every servable file, for the file list:
/// <list type="bullet">
/// <item>a file is hashed once, and its hash kept while its length and modification time are unchanged: in
/// memory for the lists, and in the store so that a restart reads no file again;</item>
/// <item>files without a hash are hashed in the background, a few at once, each once however many lists
/// ask for it; the start queues those of the folder as it is then;</item>
/// <item>a list waits for the hashes it lacks at most <see cref="ServerOptions.HashWait"/>, and leaves out
/// those still being read: a first list of a large folder answers in time, and a later one has them;</item>
/// <item>a file that changes while it is read is not kept, and the next list asks for it again.</item>
/// </list>
/// </summary>
internal sealed class FileHashes : IAsyncDisposable
{
    private const int BufferSize = 1 << 20;
    private static readonly string EmptySha256 = Convert.ToHexStringLower(SHA256.HashData([]));

    private readonly ContentFolder content;
    private readonly ServerOptions options;
    private readonly Dictionary<string, StoredFileHash> known;
    // Hashes being computed, by the file's state when it was listed; guarded by itself.
    private readonly Dictionary<FileState, Task<string?>> pending = [];
    private readonly Channel<(FileState File, TaskCompletionSource<string?> Done)> queue = Channel.CreateUnbounded<(FileState, TaskCompletionSource<string?>)>();
    private readonly FileHashWrites writes;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task[] workers;

    private FileHashes(ContentFolder content, IRecordStore store, IEnumerable<StoredFileHash> stored, ServerOptions options, ILogger logger)
    {
        this.content = content;
        this.options = options;
        writes = new FileHashWrites(store, logger);
        known = stored.ToDictionary(hash => hash.Name, StringComparer.Ordinal);
        workers = Enumerable.Range(0, Math.Max(1, Environment.ProcessorCount / 2)).Select(_ => Task.Run(HashQueuedAsync)).ToArray();
    }

    /// <summary>Starts from the kept hashes, and queues the files of the folder that have none.</summary>
    public static FileHashes Start(
        ContentFolder content, IRecordStore store, IEnumerable<StoredFileHash> stored, ServerOptions options, ILogger<FileHashes> logger)
    {
        var hashes = new FileHashes(content, store, stored, options, logger);
        foreach (var file in content.ServableFiles().Select(FileState.Of))
            if (hashes.KnownHash(file) is null) hashes.Hash(file);
        return hashes;
    }

    /// <summary>The servable files in list order, each with its hash unless it is not ready in time.</summary>
    public async Task<ListedFile[]> ListAsync()
    {
        // The deadline runs from before the first hash is asked for.
        using var deadline = new CancellationTokenSource(options.HashWait, options.Clock);
        var files = content.ServableFiles().Select(FileState.Of).ToList();
        var listed = new ListedFile[files.Count];
        var missing = new List<(int Index, Task<string?> Hash)>();
        for (var i = 0; i < files.Count; i++)
        {
            var hash = KnownHash(files[i]);
            listed[i] = new ListedFile(files[i].Name, files[i].Length, hash);
            if (hash is null) missing.Add((i, Hash(files[i])));
        }
        if (missing.Count > 0) await ArrivedInTime(missing, listed, deadline.Token);
        ForgetAllBut(files);
        return listed;
    }

    private static async Task ArrivedInTime(List<(int Index, Task<string?> Hash)> missing, ListedFile[] listed, CancellationToken deadline)
    {
        try
        {
            await Task.WhenAll(missing.Select(file => file.Hash)).WaitAsync(deadline);
        }
        catch (OperationCanceledException)
        {
        }
        foreach (var (index, hash) in missing)
            if (hash.IsCompletedSuccessfully) listed[index] = listed[index] with { Sha256 = hash.Result };
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await stopping.CancelAsync();
        await Task.WhenAll(workers);
        await writes.DisposeAsync();
        stopping.Dispose();
    }

    private string? KnownHash(FileState file)
    {
        lock (known) return known.TryGetValue(file.Name, out var hash) && file.Is(hash) ? hash.Sha256 : null;
    }

    // The hash of that state of the file once read, or null when it could not be read as it was.
    private Task<string?> Hash(FileState file)
    {
        lock (pending)
        {
            if (pending.TryGetValue(file, out var running)) return running;
            var done = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!queue.Writer.TryWrite((file, done))) done.SetResult(null);
            else pending.Add(file, done.Task);
            return done.Task;
        }
    }

    private async Task HashQueuedAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            await foreach (var (file, done) in queue.Reader.ReadAllAsync())
            {
                string? hash = null;
                try
                {
                    if (!stopping.IsCancellationRequested) hash = await ReadAsync(file, buffer);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException or OperationCanceledException)
                {
                }
                lock (pending) pending.Remove(file);
                done.SetResult(hash);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // An empty file is not opened: neither is a named pipe (listed empty), whose opening would wait for a writer.
    private async Task<string?> ReadAsync(FileState file, byte[] buffer)
    {
        if (options.BeforeHashing is { } hook) await hook(file.Name);
        return Keep(file, file.Length == 0 ? EmptySha256 : await Sha256Async(file, buffer));
    }

    // Reads the file through one handle, whose length and time before and after must be the listed ones.
    private async Task<string?> Sha256Async(FileState file, byte[] buffer)
    {
        using var handle = File.OpenHandle(Path.Combine(content.FilesDir, file.Name), FileMode.Open, FileAccess.Read,
            FileShare.ReadWrite | FileShare.Delete, FileOptions.SequentialScan);
        if (!file.IsStateOf(handle)) return null;
        using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long offset = 0;
        for (int read; (read = await RandomAccess.ReadAsync(handle, buffer, offset, stopping.Token)) > 0; offset += read)
            sha256.AppendData(buffer, 0, read);
        return offset == file.Length && file.IsStateOf(handle) ? Convert.ToHexStringLower(sha256.GetHashAndReset()) : null;
    }

    private string? Keep(FileState file, string? sha256)
    {
        if (sha256 is null) return null;
        var hash = new StoredFileHash(file.Name, file.Length, file.Modified, sha256);
        lock (known) known[file.Name] = hash;
        writes.Save(hash);
        return sha256;
    }

    // Hashes of files no longer listed are dropped, so that neither the memory nor the store grows with
    // every file ever published.
    private void ForgetAllBut(List<FileState> files)
    {
        List<string> gone;
        lock (known)
        {
            if (known.Count <= files.Count) return;
            var listed = files.Select(file => file.Name).ToHashSet(StringComparer.Ordinal);
            gone = known.Keys.Where(name => !listed.Contains(name)).ToList();
            foreach (var name in gone) known.Remove(name);
        }
        foreach (var name in gone) writes.Forget(name);
    }

    /// <summary>A file as listed: its name, length and modification time (UTC ticks).</summary>
    private readonly record struct FileState(string Name, long Length, long Modified)
    {
        public static FileState Of(FileInfo file) => new(file.Name, file.Length, file.LastWriteTimeUtc.Ticks);

        public bool Is(StoredFileHash hash) => hash.Length == Length && hash.Modified == Modified;

        public bool IsStateOf(SafeFileHandle handle) =>
            RandomAccess.GetLength(handle) == Length && File.GetLastWriteTimeUtc(handle).Ticks == Modified;
    }
}
