/*
 * Checks that a wrong argument is refused with an ArgumentException by the very call that receives
 * it. Each case is a named delegate run on a fresh stage, and a last test checks that a refused
 * delivery leaves the task loop idle.
 */
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Tests.Engine;

/// <summary>Calls whose wrong argument would otherwise surface later, on another thread or frame.</summary>
public sealed class EntryGuardTests
{
    public static TheoryData<string, Action<TestStage>> WrongCalls => new()
    {
        { "a task with no body", t => t.Stage.Tasks.Start("tâche", null!) },
        { "a fetch queue that sends nothing", t => _ = new FetchQueue(t.Stage, 0) },
        { "a log file with no room", t => _ = new LogFile(Path.Combine(t.Folder, "log.txt"), 0) },
        { "a document with no name", t => t.Add("Viewer").Add(new PdfPanel()).OpenFile(null!) },
        { "a video with no source", t => t.Add("Player").Add(new VideoPanel()).Play(null!) },
    };

    [Theory]
    [MemberData(nameof(WrongCalls), DisableDiscoveryEnumeration = true)]
    public void A_wrong_call_is_refused_where_it_is_made(string call, Action<TestStage> wrong)
    {
        using var t = new TestStage();
        // Recorded rather than asserted at once, so the message can name the case and say
        // "accepted" when nothing was thrown. The test below also lets through derived types, such
        // as the null and range exceptions.
        var error = Record.Exception(() => wrong(t));
        Assert.True(error is ArgumentException, $"{call}: {error?.GetType().Name ?? "accepted"}");
    }

    [Fact]
    public void Delivering_no_task_leaves_nothing_in_flight()
    {
        var loop = new TaskLoop(new DebugLog());

        Assert.Throws<ArgumentNullException>(() => { _ = loop.Deliver<int>(null!); });

        // A delivery counted before its argument was checked would leave the loop busy for good.
        Assert.True(loop.IsIdle);
    }
}
