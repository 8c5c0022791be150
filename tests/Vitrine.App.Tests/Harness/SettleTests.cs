using Vitrine.Platform.Nodes;

namespace Vitrine.App.Tests.Harness;

/// <summary>The tests' wait: it returns only once nothing but held answers is left, however many frames that takes.</summary>
public class SettleTests
{
    [Fact]
    public void A_task_that_waits_for_the_next_frame_again_and_again_ends_before_the_wait_returns()
    {
        using var content = ServerContent.Standard();
        using var run = AppRun.Launch(content);
        run.Settle();
        var node = new UiNode("Pas");
        node.SetParent(run.Stage.Root);
        var steps = node.Add(new FrameSteps());

        using (run.Stage.Tasks.Enter()) steps.Begin(count: 5);
        run.Settle();

        Assert.Equal(5, steps.Done);
    }

    /// <summary>A chain that waits for a frame before each step, as the synchroniser does before each download.</summary>
    private sealed class FrameSteps : NodeScript
    {
        public int Done { get; private set; }

        public void Begin(int count) => StartTask(async () =>
        {
            for (int i = 0; i < count; i++)
            {
                await NextFrame();
                Done++;
            }
        });
    }
}
