using System.Threading.Channels;

namespace Vitrine.Server.Storage;

/// <summary>
/// The writers of a store. Submissions that arrive together are committed in one transaction, so that
/// every answer waits for its record to be on disk without one disk flush per request. A store that
/// takes concurrent transactions (a database server) gets several writers, each committing what waits
/// when it is free, so that a commit in flight does not hold back the next batch. A failed commit fails
/// every submission of its batch; the next batch tries again.
/// </summary>
internal sealed class GroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly Channel<Pending> queue;
    private readonly Func<IReadOnlyList<Submission>, Task> commit;
    private readonly Task[] loops;

    public GroupCommit(Func<IReadOnlyList<Submission>, Task> commit, int writers)
    {
        this.commit = commit;
        queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = writers == 1 });
        loops = Enumerable.Range(0, writers).Select(_ => Task.Run(DrainAsync)).ToArray();
    }

    /// <summary>Completes once the record is committed (or found already recorded, for a resent one).</summary>
    public Task SaveAsync(Submission submission)
    {
        var pending = new Pending(submission);
        if (!queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(GroupCommit));
        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(loops);
    }

    private async Task DrainAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending)) batch.Add(pending);
            await CommitAsync(batch);
        }
    }

    private async Task CommitAsync(List<Pending> batch)
    {
        try
        {
            await commit(batch.ConvertAll(pending => pending.Submission));
            foreach (var pending in batch) pending.Done.TrySetResult();
        }
        catch (Exception error)
        {
            foreach (var pending in batch) pending.Done.TrySetException(error);
        }
    }

    private sealed record Pending(Submission Submission)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
