/*
 * Builds GroupCommit writers over delegates that stand for the store's commit and flush, so no
 * database is needed. The tests observe batch sizes, or hold or fail the flush, and check when the
 * tasks returned by SaveAsync complete. Timeouts turn a hang into a failure.
 */
using System.Collections.Concurrent;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Tests;

/// <summary>What the writers commit, and when answers are given by a store that flushes its file apart from committing.</summary>
public sealed class GroupCommitTests
{
    private static readonly UsageEvent AnEvent = new(DateTimeOffset.UtcNow, "a@x.fr", "Guide");
    private static readonly Share AShare = new(DateTimeOffset.UtcNow, "7", "", "Dupont", "", "", "1,", "u-1", "jeton-1");

    [Fact]
    public async Task Writers_woken_by_a_submission_another_took_commit_nothing()
    {
        var sizes = new ConcurrentQueue<int>();
        await using var writer = new GroupCommit(batch =>
        {
            sizes.Enqueue(batch.Count);
            return Task.CompletedTask;
        }, writers: 4);

        // Each save is awaited before the next, so at most one submission is pending while four
        // writers could wake for it. A writer finding nothing left must not commit an empty batch.
        for (var i = 0; i < 20; i++) await writer.SaveAsync(AnEvent).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.DoesNotContain(0, sizes);
        Assert.Equal(20, sizes.Sum());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_share_waits_for_a_flush_begun_after_its_commit_and_an_event_too_when_every_answer_is_flushed(bool everyAnswerFlushed)
    {
        // Asynchronous continuations keep SetResult from running the writer's code inline on the
        // test's thread.
        var released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var flushes = 0;
        await using var writer = new GroupCommit(_ => Task.CompletedTask, writers: 1, flush: () =>
        {
            Interlocked.Increment(ref flushes);
            return released.Task;
        }, everyAnswerFlushed);

        // Queued first, the event is in the first batch: its answer is settled before the first flush begins.
        var anEvent = writer.SaveAsync(AnEvent);
        var share = writer.SaveAsync(AShare);
        try
        {
            await Until(() => Volatile.Read(ref flushes) > 0);
            // The flush is still held here: the event is already answered when only shares wait
            // for flushes, and still pending when every answer does. The share waits in both
            // cases.
            Assert.Equal(!everyAnswerFlushed, anEvent.IsCompletedSuccessfully);
            Assert.False(share.IsCompleted);
        }
        finally
        {
            // A flush held for ever would hold the writer's disposal.
            released.SetResult();
        }
        await Task.WhenAll(anEvent, share).WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_failed_flush_fails_what_waits_on_it_and_the_next_one_succeeds()
    {
        // The first flush lowers this to 0 and fails; the second lowers it to -1 and succeeds.
        var failures = 1;
        await using var writer = new GroupCommit(_ => Task.CompletedTask, writers: 1,
            flush: () => Interlocked.Decrement(ref failures) >= 0 ? Task.FromException(new IOException("disque")) : Task.CompletedTask);

        await Assert.ThrowsAsync<IOException>(() => writer.SaveAsync(AShare).WaitAsync(TimeSpan.FromSeconds(10)));
        // The failure must reach only the save that waited on it; the single writer has to survive
        // and serve this one.
        await writer.SaveAsync(AShare).WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after ten seconds, for conditions that offer no task to
    /// await.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        for (var deadline = DateTime.UtcNow.AddSeconds(10); !condition(); await Task.Delay(5))
            Assert.True(DateTime.UtcNow < deadline, "délai dépassé");
    }
}
