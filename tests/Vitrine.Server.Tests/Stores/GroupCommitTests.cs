using Vitrine.Server.Storage;

namespace Vitrine.Server.Tests;

/// <summary>When answers are given by a store that flushes its file apart from committing.</summary>
public sealed class GroupCommitTests
{
    private static readonly UsageEvent AnEvent = new(DateTimeOffset.UtcNow, "a@x.fr", "Guide");
    private static readonly Share AShare = new(DateTimeOffset.UtcNow, "7", "", "Dupont", "", "", "1,", "u-1");

    [Fact]
    public async Task A_share_is_answered_only_after_a_flush_begun_after_its_commit_and_an_event_at_its_commit()
    {
        var flushes = new List<TaskCompletionSource>();
        var committed = new TaskCompletionSource();
        await using var writer = new GroupCommit(_ => { committed.TrySetResult(); return Task.CompletedTask; }, writers: 1, flush: () =>
        {
            var flush = new TaskCompletionSource();
            lock (flushes) flushes.Add(flush);
            return flush.Task;
        });

        var share = writer.SaveAsync(AShare);
        var anEvent = writer.SaveAsync(AnEvent);
        await committed.Task;
        await anEvent.WaitAsync(TimeSpan.FromSeconds(10));
        await Until(() => flushes.Count == 1);
        Assert.False(share.IsCompleted);

        lock (flushes) flushes[0].SetResult();
        await share.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_failed_flush_fails_what_waits_on_it_and_the_next_one_succeeds()
    {
        var failures = 1;
        await using var writer = new GroupCommit(_ => Task.CompletedTask, writers: 1,
            flush: () => Interlocked.Decrement(ref failures) >= 0 ? Task.FromException(new IOException("disque")) : Task.CompletedTask);

        await Assert.ThrowsAsync<IOException>(() => writer.SaveAsync(AShare).WaitAsync(TimeSpan.FromSeconds(10)));
        await writer.SaveAsync(AShare).WaitAsync(TimeSpan.FromSeconds(10));
    }

    private static async Task Until(Func<bool> condition)
    {
        for (var deadline = DateTime.UtcNow.AddSeconds(10); !condition(); await Task.Delay(5))
            Assert.True(DateTime.UtcNow < deadline, "délai dépassé");
    }
}
