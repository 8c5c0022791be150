using Vitrine.Platform.Tasks;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The engine's ticks: 60 a second while anything moves, and for a moment after; fewer when the screen is
/// still. The wait between ticks handles finished requests and downloads as they arrive, so work that
/// waits for the network does not lose a tick on each step; a task waiting for the next tick (the
/// synchroniser, before each download) gets it at once. Drawing is the window's business, at most once a
/// screen refresh.
/// </summary>
public sealed class FramePacer
{
    public const int ActiveRate = 60, IdleRate = 15;
    private const double Linger = 1.0;
    private double lastActivity = double.NegativeInfinity;
    private readonly TimeProvider time;
    private readonly long startedAt;
    private readonly int? fixedRate;
    private double nextFrameAt;

    public int Rate { get; private set; } = ActiveRate;

    /// <summary>
    /// A fixed rate turns the activity rule off (benchmarks pace a loop like the window's); the time is the
    /// system's unless given.
    /// </summary>
    public FramePacer(int? fixedRate = null, TimeProvider? time = null)
    {
        this.fixedRate = fixedRate;
        this.time = time ?? TimeProvider.System;
        startedAt = this.time.GetTimestamp();
    }

    private double Now => time.GetElapsedTime(startedAt).TotalSeconds;

    public void Update(bool active)
    {
        double now = Now;
        if (active) lastActivity = now;
        Rate = fixedRate ?? (now - lastActivity < Linger ? ActiveRate : IdleRate);
    }

    /// <summary>Waits until the next frame is due, running the continuations that come in meanwhile.</summary>
    public void WaitForNextFrame(TaskLoop tasks)
    {
        double now = Now;
        if (tasks.WaitingForFrame)
        {
            tasks.DrainQueue();
            nextFrameAt = now;
            return;
        }
        nextFrameAt = Math.Max(nextFrameAt + 1.0 / Rate, now);
        if (nextFrameAt - now > 1.0 / Rate) nextFrameAt = now + 1.0 / Rate;
        for (double left = nextFrameAt - now; left > 0.0005; left = nextFrameAt - Now)
        {
            tasks.WaitForPost(TimeSpan.FromSeconds(left));
            tasks.DrainQueue();
            // What arrived may wait for the next tick (the synchroniser's next file): it comes now.
            if (tasks.WaitingForFrame) break;
        }
    }
}
