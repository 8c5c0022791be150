namespace Vitrine.Desktop.Pdf;

/// <summary>
/// The tiles of one document around the viewport: asks the worker for the ones missing, uploads the
/// finished ones, and releases those the reader has moved away from. Called from the UI thread only.
/// </summary>
/// <remarks>
/// Tiles of an earlier zoom stay drawn (scaled) until the current zoom's tiles cover what is visible,
/// so zooming never flashes blank pages. The pictures are of a reference type, as the tiles are, and the
/// work is plain loops: this runs on a document's first frames, where code over structs (the cache's own
/// and the framework's collections and queries over them) would first have to be compiled.
/// </remarks>
public sealed class TileCache<T> : IDisposable where T : class
{
    /// <summary>Few requests at a time, so a fast scroll does not leave a queue of pages already gone.</summary>
    private const int MaxInFlight = 3;
    private readonly PdfWorker worker;
    private readonly PdfDocumentHandle document;
    private readonly ITileTextures<T> textures;
    private readonly Dictionary<PageTile, T> loaded = new();
    private readonly Dictionary<PageTile, Request> pending = new();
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
    public IEnumerable<KeyValuePair<PageTile, T>> InDrawingOrder(PdfViewport view)
    {
        foreach (var entry in loaded)
            if (entry.Key.Zoom != view.Zoom) yield return entry;
        foreach (var entry in loaded)
            if (entry.Key.Zoom == view.Zoom) yield return entry;
    }

    public void Update(PdfViewport view)
    {
        CollectFinished(view);
        DropUnneeded(view);
        RequestMissing(view);
    }

    /// <summary>Waits, at most <paramref name="budget"/>, for the tiles asked for; the next update collects them.</summary>
    public void WaitForRequested(TimeSpan budget)
    {
        if (pending.Count == 0 || budget <= TimeSpan.Zero) return;
        var renders = new Task[pending.Count];
        int i = 0;
        foreach (var request in pending.Values) renders[i++] = request.Render;
        try { Task.WaitAll(renders, budget); }
        catch (AggregateException) { } // a failed or cancelled tile is dealt with by the next update
    }

    public void Dispose()
    {
        foreach (var request in pending.Values) request.Cancel.Cancel();
        pending.Clear();
        foreach (var texture in loaded.Values) textures.Release(texture);
        loaded.Clear();
    }

    // The loops below remove the entry they are on: a dictionary's Remove leaves its enumeration going.

    private void CollectFinished(PdfViewport view)
    {
        foreach (var entry in pending)
        {
            var tile = entry.Key;
            var render = entry.Value.Render;
            if (!render.IsCompleted) continue;
            pending.Remove(tile);
            if (render.IsFaulted) failed.Add(tile);
            if (!render.IsCompletedSuccessfully) continue;
            var bitmap = render.Result;
            if (IsWorthKeeping(tile, view)) loaded[tile] = textures.Upload(bitmap);
            worker.Recycle(bitmap);
        }
    }

    /// <summary>Cancels requests no longer wanted; releases tiles far from the view, and old-zoom tiles once replaced.</summary>
    private void DropUnneeded(PdfViewport view)
    {
        foreach (var entry in pending)
        {
            if (IsWorthKeeping(entry.Key, view)) continue;
            entry.Value.Cancel.Cancel();
            pending.Remove(entry.Key);
        }
        var visibleMissing = new List<int>(); // pages in view with a tile still to come: a page or two
        foreach (var tile in view.TilesWithin(0))
            if (!loaded.ContainsKey(tile)) visibleMissing.Add(tile.Page);
        foreach (var entry in loaded)
        {
            var tile = entry.Key;
            bool covered = tile.Zoom != view.Zoom && !visibleMissing.Contains(tile.Page);
            if (!covered && IsWithinKeep(tile, view)) continue;
            textures.Release(entry.Value);
            loaded.Remove(tile);
        }
    }

    private void RequestMissing(PdfViewport view)
    {
        foreach (var tile in view.TilesWithin(TileCache.PrefetchMargin(view)))
        {
            if (pending.Count >= MaxInFlight) return;
            if (loaded.ContainsKey(tile) || pending.ContainsKey(tile) || failed.Contains(tile)) continue;
            var cancel = new CancellationTokenSource();
            pending[tile] = new Request(worker.Render(document, tile, cancel.Token), cancel);
        }
    }

    private static bool IsWorthKeeping(PageTile tile, PdfViewport view) => tile.Zoom == view.Zoom && IsWithinKeep(tile, view);

    private static bool IsWithinKeep(PageTile tile, PdfViewport view) => view.DistanceFromView(view.TileRect(tile)) <= TileCache.KeepMargin(view);

    /// <summary>A tile asked of the worker, and how to call it off.</summary>
    private sealed record Request(Task<RgbaBitmap> Render, CancellationTokenSource Cancel);
}

/// <summary>How far around the view the tiles are rendered and kept, whatever holds their pictures.</summary>
public static class TileCache
{
    /// <summary>Rendered ahead of the reader: one viewport height above and below.</summary>
    public static float PrefetchMargin(PdfViewport view) => view.Height;

    /// <summary>Kept beyond the prefetch area, so that scrolling back and forth does not render again.</summary>
    public static float KeepMargin(PdfViewport view) => 2 * view.Height;
}
