using System.Diagnostics;
using Vitrine.Platform.Nodes;

namespace Vitrine.Desktop.Window;

/// <summary>
/// When the window draws: only when something changed since the last drawing, and at most once a screen
/// refresh, so that a still screen costs no drawing and fast ticks (a synchronisation) do not draw each one.
/// <list type="bullet">
/// <item>changes: the layout, a label's text or a picture (the stage counts them; the same text set again
///   is none), a task's step that ran, and what the window says moves (input, an animation, a viewer at work);</item>
/// <item>a change that comes within a refresh of the last drawing is drawn at the next tick after it;</item>
/// <item>a still window is drawn again every few seconds all the same, in case the system lost its picture.</item>
/// </list>
/// The time is the system's unless given.
/// </summary>
public sealed class RedrawRule(Stage stage, TimeProvider? time = null)
{
    private const double Refresh = 1.0 / 60, Keepalive = 5;
    private readonly TimeProvider time = time ?? TimeProvider.System;
    private double lastDrawn = double.NegativeInfinity;
    private long drawnChanges = -1, drawnSteps = -1;

    /// <summary>Whether to draw now; <paramref name="moving"/> is the window's own reason (input, animations, viewers).</summary>
    public bool Wanted(bool moving)
    {
        double since = Now - lastDrawn;
        bool changed = moving || stage.LayoutDirty || stage.Changes != drawnChanges || stage.Tasks.Steps != drawnSteps;
        return since >= Keepalive || (changed && since >= Refresh);
    }

    /// <summary>Seconds since the last drawing, for the animations' steps.</summary>
    public float SinceLastDrawing() => (float)Math.Clamp(Now - lastDrawn, 0.0001, 0.25);

    /// <summary>Records a drawing, after it: what the drawing itself changed is not new.</summary>
    public void Drawn()
    {
        lastDrawn = Now;
        drawnChanges = stage.Changes;
        drawnSteps = stage.Tasks.Steps;
    }

    private double Now => (double)time.GetTimestamp() / time.TimestampFrequency;
}

/// <summary>The length of each tick, measured here: raylib measures only the frames it draws.</summary>
internal sealed class TickClock
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last;

    public float Next()
    {
        double now = clock.Elapsed.TotalSeconds;
        double length = now - last;
        last = now;
        return (float)Math.Clamp(length, 0.0001, 0.25);
    }
}
