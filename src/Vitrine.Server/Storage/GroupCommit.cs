using System.Threading.Channels;

namespace Vitrine.Server.Storage;

/// <summary>
/// The writers of a store. Submissions that arrive together are committed in one transaction, so that
/// every answer waits for its record to be committed without one transaction, nor one disk flush, a
/// request. A store that
/// takes concurrent transactions (a database server) gets several writers, each committing what waits
/// when it is free, so that a commit in flight does not hold back the next batch. A store that commits
/// without waiting for the disk (a file) gives a flush instead: batches are committed one after the
/// other while the flush of those committed before is under way, and a submission that asks for it
/// (<see cref="Submission.AnsweredOnceFlushed"/>), or every one when the store wants each answer on disk,
/// completes only once a flush begun after its commit has ended; the others complete at their commit. A failed commit or flush fails every submission waiting
/// on it; the next batch tries again.
/// </summary>
internal sealed class GroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly Channel<Pending> queue;
    private readonly Func<IReadOnlyList<Submission>, Task> commit;
    private readonly Func<Task>? flush;
    private readonly bool everyAnswerFlushed;
    private readonly Channel<List<Pending>>? committed;
    private readonly Task[] loops;

    /// <param name="commit">Commits one batch in one transaction.</param>
    /// <param name="writers">How many batches may be committed at once.</param>
    /// <param name="flush">When given (one writer then): makes every batch committed so far durable.</param>
    /// <param name="everyAnswerFlushed">With a flush: every submission waits for it, whatever it asks.</param>
    public GroupCommit(Func<IReadOnlyList<Submission>, Task> commit, int writers, Func<Task>? flush = null, bool everyAnswerFlushed = false)
    {
        if (flush is not null && writers != 1) throw new ArgumentException("Une écriture différée du disque n'a qu'un écrivain.", nameof(writers));
        this.commit = commit;
        this.flush = flush;
        this.everyAnswerFlushed = everyAnswerFlushed;
        queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = writers == 1 });
        var drains = Enumerable.Range(0, writers).Select(_ => Task.Run(DrainAsync));
        if (flush is not null)
        {
            committed = Channel.CreateUnbounded<List<Pending>>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
            drains = drains.Append(Task.Run(FlushAsync));
        }
        loops = drains.ToArray();
    }

    /// <summary>Completes once the record is committed (or found already recorded, for a resent one), and
    /// flushed when the store flushes apart and the submission asks for it.</summary>
    public Task SaveAsync(Submission submission)
    {
        var pending = new Pending(submission);
        ObjectDisposedException.ThrowIf(!queue.Writer.TryWrite(pending), this);
        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(loops);
    }

    private async Task DrainAsync()
    {
        try
        {
            while (await queue.Reader.WaitToReadAsync())
            {
                var batch = new List<Pending>();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending)) batch.Add(pending);
                // Every waiting writer wakes for a submission; those that find it taken go back to waiting
                // rather than commit nothing, which costs a database server a round trip.
                if (batch.Count == 0) continue;
                if (!await CommitAsync(batch)) continue;
                if (committed is null)
                {
                    Complete(batch, error: null);
                    continue;
                }
                // Every commit is followed by a flush, also when no answer waits for it.
                var waiting = new List<Pending>();
                foreach (var pending in batch)
                    if (everyAnswerFlushed || pending.Submission.AnsweredOnceFlushed) waiting.Add(pending);
                    else pending.Done.TrySetResult();
                committed.Writer.TryWrite(waiting);
            }
        }
        finally
        {
            committed?.Writer.TryComplete();
        }
    }

    // Everything committed while the last flush ran is made durable by the next one.
    private async Task FlushAsync()
    {
        var covered = new List<Pending>();
        while (await committed!.Reader.WaitToReadAsync())
        {
            covered.Clear();
            while (committed.Reader.TryRead(out var batch)) covered.AddRange(batch);
            Exception? failure = null;
            try
            {
                await flush!();
            }
            catch (Exception error)
            {
                failure = error;
            }
            Complete(covered, failure);
        }
    }

    /// <summary>False when the commit failed, its submissions then failed with its error.</summary>
    private async Task<bool> CommitAsync(List<Pending> batch)
    {
        try
        {
            await commit(batch.ConvertAll(pending => pending.Submission));
            return true;
        }
        catch (Exception error)
        {
            Complete(batch, error);
            return false;
        }
    }

    private static void Complete(List<Pending> batch, Exception? error)
    {
        foreach (var pending in batch)
            if (error is null) pending.Done.TrySetResult();
            else pending.Done.TrySetException(error);
    }

    private sealed record Pending(Submission Submission)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
