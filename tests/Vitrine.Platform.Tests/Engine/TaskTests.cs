/*
 * Checks how the stage's task loop runs asynchronous script work: the first step at once in the
 * caller, the later ones when the loop is pumped. Tests start tasks inside an Enter scope,
 * complete their work by hand or run frames, and then compare a list of the steps in the order
 * they ran. Settle pumps until the started work is done.
 */
using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Tests.Engine;

public class TaskTests
{
    [Fact]
    public void First_step_runs_inside_the_caller_and_later_steps_one_at_a_time_in_completion_order()
    {
        using var t = new TestStage();
        var script = t.Add("S").Add(new TaskScript());
        var log = new List<string>();
        // Completed by hand, so the test decides which task ends first.
        var gates = new[] { new TaskCompletionSource<int>(), new TaskCompletionSource<int>() };

        using (t.Stage.Tasks.Enter())
        {
            script.Begin("a", t.Stage.Tasks.Deliver(gates[0].Task), log);
            log.Add("caller after a");
            script.Begin("b", t.Stage.Tasks.Deliver(gates[1].Task), log);
            log.Add("caller after b");
        }
        // The second task is completed before the first, so the order of completion differs from
        // the order of starting.
        gates[1].SetResult(2);
        // b's completion reaches the queue (off this thread) before a's is even made.
        Assert.True(t.Stage.Tasks.WaitForPost(TimeSpan.FromSeconds(10)));
        gates[0].SetResult(1);
        t.Settle();

        // The two lines after each await stay together: one task's step runs to its end before
        // another's begins.
        Assert.Equal(new[]
        {
            "a step 1", "caller after a", "b step 1", "caller after b",
            "b step 2 (2)", "b step 2 end", "a step 2 (1)", "a step 2 end",
        }, log);
        Assert.True(t.Stage.IsIdle);
    }

    [Fact]
    public void A_throwing_step_ends_its_own_task_only_and_is_logged_with_its_name()
    {
        using var t = new TestStage();
        var script = t.Add("S").Add(new TaskScript());
        var log = new List<string>();
        using (t.Stage.Tasks.Enter())
        {
            script.Failing(log);
            // This work is already complete, so its await does not pause and the task ends before
            // the failing one resumes at the next frame.
            script.Begin("ok", Task.FromResult(7), log);
        }
        t.Settle();
        Assert.Equal(new[] { "failing step 1", "ok step 1", "ok step 2 (7)", "ok step 2 end" }, log);
        // The failing task is started without an explicit name, yet its log line must still tell
        // which one it was.
        Assert.Contains(t.Stage.Log.Lines, l => l.Contains("Failing") && l.Contains("exprès"));
    }

    [Fact]
    public void Next_frame_resumes_at_the_following_frame_and_counts_as_busy()
    {
        using var t = new TestStage();
        var script = t.Add("S").Add(new TaskScript());
        var log = new List<string>();
        // One frame runs first, so the task starts after frame 1 and must resume at frame 2, not
        // in the frame already counted.
        t.Frames();
        using (t.Stage.Tasks.Enter()) script.Frames(log);
        // Waiting for a frame counts as work, otherwise a caller that settles the stage would stop
        // too early.
        Assert.False(t.Stage.IsIdle);
        t.Frames();
        Assert.Equal(new[] { "frame wait", "frame resumed at 2" }, log);
        Assert.True(t.Stage.IsIdle);
    }

    public sealed class TaskScript : NodeScript
    {
        /// <summary>
        /// The body runs inside this call up to its await, so "step 1" is logged before Begin
        /// returns. Work still pending should come through Deliver, as in the first test.
        /// </summary>
        public void Begin(string name, Task<int> work, List<string> log) => StartTask(async () =>
        {
            log.Add($"{name} step 1");
            int value = await work;
            log.Add($"{name} step 2 ({value})");
            log.Add($"{name} step 2 end");
        }, name);

        public void Failing(List<string> log) => StartTask(FailingBody(log));

        /// <summary>
        /// Only builds the delegate: nothing is logged until StartTask calls it. The throw comes
        /// after a frame's wait, so it happens in a resumed step and not inside the caller.
        /// </summary>
        private Func<Task> FailingBody(List<string> log) => async () =>
        {
            log.Add("failing step 1");
            await NextFrame();
            throw new InvalidOperationException("exprès");
        };

        public void Frames(List<string> log) => StartTask(async () =>
        {
            log.Add("frame wait");
            await NextFrame();
            log.Add($"frame resumed at {Stage.FrameCount}");
        });
    }
}
