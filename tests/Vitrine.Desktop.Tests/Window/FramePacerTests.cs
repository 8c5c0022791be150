using Microsoft.Extensions.Time.Testing;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Tasks;

namespace Vitrine.Desktop.Tests.Window;

public class FramePacerTests
{
    /// <summary>
    /// The synchroniser's rhythm: a download ends during the wait, and its handler waits for the next tick
    /// before the next download. That tick comes at once, not at the screen's rate: here the pacer's clock
    /// stands still, so that nothing but the task can end the wait.
    /// </summary>
    [Fact]
    public async Task A_task_that_comes_to_wait_for_the_next_tick_during_the_wait_ends_it()
    {
        using var log = new DebugLog();
        var tasks = new TaskLoop(log);
        var pacer = new FramePacer(fixedRate: 1, new FakeTimeProvider());
        pacer.Update(active: false);
        var download = new TaskCompletionSource<bool>();
        bool resumed = false;
        using (tasks.Enter())
            tasks.Start("fichier", async () =>
            {
                await tasks.Deliver(download.Task);
                await tasks.NextFrame();
                resumed = true;
            });

        var wait = Task.Run(() => pacer.WaitForNextFrame(tasks));
        download.SetResult(true);

        await wait.WaitAsync(TimeSpan.FromSeconds(30)); // past it: the wait never ends
        Assert.True(tasks.WaitingForFrame);
        tasks.Pump();
        Assert.True(resumed);
    }
}
