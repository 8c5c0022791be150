using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Web;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// The PDF panel's content in the window: opens the panel's source, keeps textures of the tiles around
/// the viewport and draws them. Every member runs on the UI thread; PDFium work goes to the worker.
/// Its members take the layout's pixels; the pages are rendered and drawn in the screen's, <c>scale</c> of
/// them a layout pixel, so that a scaled window shows them as sharp as any.
/// </summary>
public sealed class PdfDocumentView : IDisposable
{
    private readonly PdfWorker worker;
    private readonly DataDir data;
    private readonly IWebClient web;
    private readonly RaylibTileTextures textures = new();
    private PdfSource? source;
    private PdfLoad? load;
    private PdfViewport? viewport;
    private TileCache<TileTexture>? tiles;
    private Vector2 origin;
    /// <summary>The page to show first, once the viewport has its size; 0 once shown.</summary>
    private int startPage;
    /// <summary>Started with each new document: the first frame after it may wait this long for the first page.</summary>
    private readonly Stopwatch headStart = new();
    private static readonly TimeSpan HeadStartBudget = TimeSpan.FromMilliseconds(15);

    private readonly float scale;

    public PdfDocumentView(PdfWorker worker, DataDir data, IWebClient web, float scale = 1)
    {
        this.worker = worker;
        this.data = data;
        this.web = web;
        this.scale = scale;
    }

    public PdfLoadState? State => load?.State;
    public int PageCount => viewport?.PageCount ?? 0;
    /// <summary>Some rendered part of the document is ready to draw (the view has shown, or is showing, a page).</summary>
    public bool ShowsPages => tiles is { Loaded.Count: > 0 };
    /// <summary>From 1; 0 while no document is shown.</summary>
    public int CurrentPage => viewport?.CurrentPage ?? 0;

    /// <summary>Opens a new document when the source differs from the one shown; null shows nothing.</summary>
    public void Show(PdfSource? next)
    {
        if (next == source) return;
        CloseDocument();
        source = next;
        if (next is not null) load = new PdfLoad(next, worker, data, web);
        headStart.Restart();
    }

    /// <summary>Per frame: follows the opening, uploads finished tiles as textures, asks for the visible ones.</summary>
    public void Update(Rectangle bounds)
    {
        bounds = OnScreen(bounds);
        origin = bounds.Position;
        if (load is null) return;
        load.Update();
        // A local file opens and renders its first tiles in a few milliseconds: waiting for them inside this
        // frame shows the page with the click instead of two or three frames later.
        load.WaitForOpening(HeadStartLeft());
        if (load.State == PdfLoadState.Ready && viewport is null)
        {
            viewport = new PdfViewport(load.Document!.PageSizes);
            startPage = source?.Page ?? 1;
            tiles = new TileCache<TileTexture>(worker, load.Document, textures);
        }
        if (viewport is null || bounds.Width < 1 || bounds.Height < 1) return;
        viewport.Resize(bounds.Width, bounds.Height);
        if (startPage > 1)
        {
            viewport.GoToPage(Math.Min(startPage, viewport.PageCount) - 1);
            startPage = 0;
        }
        tiles!.Update(viewport);
        if (HeadStartLeft() is { } left && left > TimeSpan.Zero)
        {
            tiles.WaitForRequested(left);
            tiles.Update(viewport);
            headStart.Reset();
        }
    }

    /// <summary>What is left of the head start of the document just shown; zero once it is used up or over.</summary>
    private TimeSpan HeadStartLeft() => headStart.IsRunning ? HeadStartBudget - headStart.Elapsed : TimeSpan.Zero;

    /// <summary>What the viewer tells the reader instead of, or over, the pages; null when the pages say it all.</summary>
    public string? Status => PdfTexts.Status(load);

    /// <summary>Draws under the window's scaling transform, undone here: the painter works in screen pixels.</summary>
    /// <param name="size">The text's size in screen pixels.</param>
    public void Draw(Rectangle bounds, Font font, float size)
    {
        Rlgl.PushMatrix();
        Rlgl.Scalef(1 / scale, 1 / scale, 1);
        PdfPainter.Draw(OnScreen(bounds), font, size, viewport, tiles, Status, load?.State == PdfLoadState.Downloading ? load.Progress.Fraction : null);
        Rlgl.PopMatrix();
    }

    private Rectangle OnScreen(Rectangle r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>Positive pixels move towards the end of the document.</summary>
    public void ScrollBy(float pixels) => viewport?.ScrollBy(pixels * scale);

    /// <summary>Zooms by the factor around a point of the window (the pointer, usually).</summary>
    public void ZoomBy(float factor, Vector2 anchor) => viewport?.ZoomBy(factor, anchor * scale - origin);

    public void NextPage() => viewport?.NextPage();

    public void PreviousPage() => viewport?.PreviousPage();

    public void Dispose()
    {
        CloseDocument();
        textures.Dispose();
    }

    private void CloseDocument()
    {
        tiles?.Dispose();
        load?.Dispose();
        (tiles, viewport, load) = (null, null, null);
    }
}
