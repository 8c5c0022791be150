using System.Numerics;
using Raylib_cs;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Web;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// The PDF panel's content in the window: opens the panel's source, keeps textures of the tiles around
/// the viewport and draws them. Every member runs on the UI thread; PDFium work goes to the worker.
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
    private TileCache<Texture2D>? tiles;
    private Vector2 origin;

    public PdfDocumentView(PdfWorker worker, DataDir data, IWebClient web)
    {
        this.worker = worker;
        this.data = data;
        this.web = web;
    }

    public PdfLoadState? State => load?.State;
    public int PageCount => viewport?.PageCount ?? 0;
    /// <summary>From 1; 0 while no document is shown.</summary>
    public int CurrentPage => viewport?.CurrentPage ?? 0;

    /// <summary>Opens a new document when the source differs from the one shown; null shows nothing.</summary>
    public void Show(PdfSource? next)
    {
        if (next == source) return;
        CloseDocument();
        source = next;
        if (next is not null) load = new PdfLoad(next, worker, data, web);
    }

    /// <summary>Per frame: follows the opening, uploads finished tiles as textures, asks for the visible ones.</summary>
    public void Update(Rectangle bounds)
    {
        origin = bounds.Position;
        if (load is null) return;
        load.Update();
        if (load.State == PdfLoadState.Ready && viewport is null)
        {
            viewport = new PdfViewport(load.Document!.PageSizes);
            tiles = new TileCache<Texture2D>(worker, load.Document, textures);
        }
        if (viewport is null || bounds.Width < 1 || bounds.Height < 1) return;
        viewport.Resize(bounds.Width, bounds.Height);
        tiles!.Update(viewport);
    }

    /// <summary>What the viewer tells the reader instead of, or over, the pages; null when the pages say it all.</summary>
    public string? Status => PdfTexts.Status(load);

    public void Draw(Rectangle bounds, Font font) =>
        PdfPainter.Draw(bounds, font, viewport, tiles, Status, load?.State == PdfLoadState.Downloading ? load.Progress.Fraction : null);

    /// <summary>Positive pixels move towards the end of the document.</summary>
    public void ScrollBy(float pixels) => viewport?.ScrollBy(pixels);

    public void ScrollHorizontallyBy(float pixels) => viewport?.ScrollHorizontallyBy(pixels);

    /// <summary>Zooms by the factor around a point of the window (the pointer, usually).</summary>
    public void ZoomBy(float factor, Vector2 anchor) => viewport?.ZoomBy(factor, anchor - origin);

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
