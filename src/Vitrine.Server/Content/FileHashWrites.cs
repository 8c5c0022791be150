using System.Threading.Channels;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Content;

/// <summary>
/// The file hashes' way to the store, behind the lists: hashes to keep and names to drop, in the order
/// they come; those that come together go in one transaction. A store that is away loses them: the hashes
/// stay in memory, and a restart then reads those files again.
/// </summary>
internal sealed class FileHashWrites : IAsyncDisposable
{
    private const int MaxAtOnce = 4096;

    private readonly IRecordStore store;
    private readonly ILogger logger;
    // A hash to keep, or a name alone to drop.
    private readonly Channel<(string Name, StoredFileHash? Hash)> changes = Channel.CreateUnbounded<(string, StoredFileHash?)>(new() { SingleReader = true });
    private readonly Task writer;

    public FileHashWrites(IRecordStore store, ILogger logger)
    {
        this.store = store;
        this.logger = logger;
        writer = Task.Run(WriteAsync);
    }

    public void Save(StoredFileHash hash) => changes.Writer.TryWrite((hash.Name, hash));

    public void Forget(string name) => changes.Writer.TryWrite((name, null));

    /// <summary>Completes once what was asked before is written.</summary>
    public async ValueTask DisposeAsync()
    {
        changes.Writer.TryComplete();
        await writer;
    }

    private async Task WriteAsync()
    {
        while (await changes.Reader.WaitToReadAsync())
        {
            var saved = new Dictionary<string, StoredFileHash>(StringComparer.Ordinal);
            var forgotten = new HashSet<string>(StringComparer.Ordinal);
            while (saved.Count + forgotten.Count < MaxAtOnce && changes.Reader.TryRead(out var change))
                if (change.Hash is { } hash)
                {
                    saved[change.Name] = hash;
                    forgotten.Remove(change.Name);
                }
                else
                {
                    saved.Remove(change.Name);
                    forgotten.Add(change.Name);
                }
            try
            {
                await store.UpdateFileHashesAsync(saved.Values, forgotten);
            }
            catch (StoreUnavailableException error)
            {
                logger.LogWarning("Empreintes de {Count} fichiers non enregistrées : {Message}", saved.Count + forgotten.Count, error.Message);
            }
        }
    }
}
