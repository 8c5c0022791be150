namespace Vitrine.Platform.Nodes;

/// <summary>
/// Turns for requests made on behalf of nodes (a tile's missing thumbnail): at most a few at a time,
/// the node nearest the visible area first. A list of ten thousand tiles thus asks for the pictures on
/// screen first instead of opening ten thousand requests at once.
/// <list type="bullet">
/// <item>every request gets its turn: far-off and destroyed nodes come last, they are not dropped;</item>
/// <item>among nodes at the same distance (headless, nothing laid out) the order of asking is kept;</item>
/// <item>a waiting request keeps the stage from being idle, so "wait" waits for it; it is not in flight
///   (nothing is on the network for it yet), so a server that holds the requests sent holds the rest back.</item>
/// </list>
/// The waiting requests sit in a heap by distance: a turn costs a logarithm of the list, and the distances
/// are measured again, all at once, only after nodes moved on screen (a layout pass, a scroll).
/// UI thread only.
/// </summary>
public sealed class FetchQueue
{
    private readonly Stage stage;
    private readonly int concurrency;
    private readonly PriorityQueue<Request, (double Distance, long Order)> waiting = new();
    private long asked;
    private long measuredAtMove = -1;
    private int running;

    /// <param name="concurrency">Requests sent at once; with none, no turn would ever come.</param>
    public FetchQueue(Stage stage, int concurrency = 4)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(concurrency);
        (this.stage, this.concurrency) = (stage, concurrency);
    }

    /// <summary>Completes when the request may be sent; dispose the result when it has been answered.</summary>
    public Task<IDisposable> Turn(UiNode node)
    {
        var request = new Request(node, asked++, new TaskCompletionSource<IDisposable>());
        waiting.Enqueue(request, (DistanceToScreen(node), request.Order));
        GrantTurns();
        return request.Turn.Task;
    }

    /// <summary>Requests still waiting for their turn.</summary>
    public int Waiting => waiting.Count;

    private void GrantTurns()
    {
        if (running >= concurrency || waiting.Count == 0) return;
        if (measuredAtMove != stage.Moves) MeasureAgain();
        while (running < concurrency && waiting.TryDequeue(out var next, out _))
        {
            running++;
            // Handed over as a later step on the UI thread, never inside the caller.
            var release = new Release(this);
            stage.Tasks.Context.Post(_ => next.Turn.SetResult(release), null);
        }
    }

    private void MeasureAgain()
    {
        var all = waiting.UnorderedItems.Select(w => (w.Element, (DistanceToScreen(w.Element.Node), w.Element.Order))).ToList();
        waiting.Clear();
        waiting.EnqueueRange(all);
        measuredAtMove = stage.Moves;
    }

    /// <summary>How far the node lies outside the screen, in pixels; 0 on screen (or never laid out).</summary>
    private double DistanceToScreen(UiNode node)
    {
        if (node.IsDestroyed) return double.PositiveInfinity;
        var r = node.ScreenRect;
        double dx = Math.Max(0, Math.Max(-(r.X + r.Width), r.X - stage.ScreenWidth));
        double dy = Math.Max(0, Math.Max(-(r.Y + r.Height), r.Y - stage.ScreenHeight));
        return dx + dy;
    }

    private sealed record Request(UiNode Node, long Order, TaskCompletionSource<IDisposable> Turn);

    private sealed class Release(FetchQueue queue) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            queue.running--;
            queue.GrantTurns();
        }
    }
}
