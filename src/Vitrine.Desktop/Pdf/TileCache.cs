namespace Vitrine.Desktop.Pdf;

/// <summary>
/// The tiles of one document around the viewport: asks the worker for the ones missing, uploads the
/// finished ones, and releases those the reader has moved away from. Called from the UI thread only.
/// </summary>
/// <remarks>
/// Tiles of an earlier zoom stay drawn (scaled) until the current zoom's tiles cover what is visible,
/// so zooming never flashes blank pages.
/// </remarks>
public sealed class TileCache<T> : IDisposable
{
    /// <summary>Few requests at a time, so a fast scroll does not leave a queue of pages already gone.</summary>
    private const int MaxInFlight = 3;
    private readonly PdfWorker worker;
    private readonly PdfDocumentHandle document;
    private readonly ITileTextures<T> textures;
    private readonly Dictionary<PageTile, T> loaded = new();
    private readonly Dictionary<PageTile, (Task<RgbaBitmap> Render, CancellationTokenSource Cancel)> pending = new();
    private readonly HashSet<PageTile> failed = new();

    public TileCache(PdfWorker worker, PdfDocumentHandle document, ITileTextures<T> textures)
    {
        this.worker = worker;
        this.document = document;
        this.textures = textures;
    }

    public int PendingCount => pending.Count;
    public IReadOnlyDictionary<PageTile, T> Loaded => loaded;

    /// <summary>The loaded tiles in drawing order: earlier zooms first, so current tiles cover them.</summary>
    public IEnumerable<KeyValuePair<PageTile, T>> InDrawingOrder(PdfViewport view) =>
        loaded.OrderBy(entry => entry.Key.Zoom == view.Zoom);

    public void Update(PdfViewport view)
    {
        CollectFinished(view);
        DropUnneeded(view);
        Request(view);
    }

    /// <summary>Waits, at most <paramref name="budget"/>, for the tiles asked for; the next update collects them.</summary>
    public void WaitForRequested(TimeSpan budget)
    {
        if (pending.Count == 0 || budget <= TimeSpan.Zero) return;
        try { Task.WaitAll([.. pending.Values.Select(p => (Task)p.Render)], budget); }
        catch (AggregateException) { } // a failed or cancelled tile is dealt with by the next update
    }

    public void Dispose()
    {
        foreach (var (_, request) in pending) request.Cancel.Cancel();
        pending.Clear();
        foreach (var texture in loaded.Values) textures.Release(texture);
        loaded.Clear();
    }

    private void CollectFinished(PdfViewport view)
    {
        foreach (var (tile, request) in pending.Where(p => p.Value.Render.IsCompleted).ToList())
        {
            pending.Remove(tile);
            if (request.Render.IsFaulted) failed.Add(tile);
            if (!request.Render.IsCompletedSuccessfully) continue;
            var bitmap = request.Render.Result;
            if (IsWorthKeeping(tile, view)) loaded[tile] = textures.Upload(bitmap);
            worker.Recycle(bitmap);
        }
    }

    /// <summary>Cancels requests no longer wanted; releases tiles far from the view, and old-zoom tiles once replaced.</summary>
    private void DropUnneeded(PdfViewport view)
    {
        foreach (var (tile, request) in pending.Where(p => !IsWorthKeeping(p.Key, view)).ToList())
        {
            request.Cancel.Cancel();
            pending.Remove(tile);
        }
        var visibleMissing = view.TilesWithin(0).Where(t => !loaded.ContainsKey(t)).Select(t => t.Page).ToHashSet();
        foreach (var (tile, texture) in loaded.ToList())
        {
            bool covered = tile.Zoom != view.Zoom && !visibleMissing.Contains(tile.Page);
            if (!covered && IsWithinKeep(tile, view)) continue;
            textures.Release(texture);
            loaded.Remove(tile);
        }
    }

    private void Request(PdfViewport view)
    {
        if (pending.Count >= MaxInFlight) return;
        var wanted = view.TilesWithin(TileCache.PrefetchMargin(view))
            .Where(t => !loaded.ContainsKey(t) && !pending.ContainsKey(t) && !failed.Contains(t))
            .Take(MaxInFlight - pending.Count);
        foreach (var tile in wanted.ToList())
        {
            var cancel = new CancellationTokenSource();
            pending[tile] = (worker.Render(document, tile, cancel.Token), cancel);
        }
    }

    private static bool IsWorthKeeping(PageTile tile, PdfViewport view) => tile.Zoom == view.Zoom && IsWithinKeep(tile, view);

    private static bool IsWithinKeep(PageTile tile, PdfViewport view) => view.DistanceFromView(view.TileRect(tile)) <= TileCache.KeepMargin(view);
}

/// <summary>How far around the view the tiles are rendered and kept, whatever holds their pictures.</summary>
public static class TileCache
{
    /// <summary>Rendered ahead of the reader: one viewport height above and below.</summary>
    public static float PrefetchMargin(PdfViewport view) => view.Height;

    /// <summary>Kept beyond the prefetch area, so that scrolling back and forth does not render again.</summary>
    public static float KeepMargin(PdfViewport view) => 2 * view.Height;
}
