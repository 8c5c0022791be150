using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Pdf;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Values;
using Vitrine.Platform.Web;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// One document view per PDF panel, made when the panel is first drawn and disposed with its node. Shows the
/// panel's source when its revision changes, applies the page and zoom operations its controls asked for
/// (zooming about the view's centre), and tells the panel how many pages are shown.
/// </summary>
public sealed class PdfViewers(DataDir data, IWebClient web, FontLibrary fonts, float scale = 1) : IPdfViews, IDisposable
{
    public const float ZoomStep = 1.25f;

    private readonly Dictionary<PdfPanel, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Some document is downloading or opening: the window keeps its full frame rate.</summary>
    public bool Busy => entries.Values.Any(e => e.View.State is PdfLoadState.Downloading or PdfLoadState.Opening);

    /// <summary>A viewer is on screen: its document's state moves as it is drawn, so the window draws every tick.</summary>
    public bool Showing => entries.Keys.Any(p => p.Node.IsShownInTree);

    public PdfDocumentView? ViewOf(PdfPanel panel) => entries.TryGetValue(panel, out var e) ? e.View : null;

    public void BeginFrame()
    {
        foreach (var panel in entries.Keys.Where(p => p.Node.IsDestroyed).ToList())
        {
            entries[panel].View.Dispose();
            entries.Remove(panel);
        }
    }

    public void Draw(PdfPanel panel, LayoutRect bounds, DrawContext context)
    {
        if (!entries.TryGetValue(panel, out var entry))
            entries[panel] = entry = new Entry(new PdfDocumentView(PdfWorker.Shared, data, web, scale));
        if (entry.Revision != panel.Revision)
        {
            entry.View.Show(panel.Source);
            entry.Revision = panel.Revision;
        }
        var rect = bounds.ToRectangle();
        entry.View.Update(rect);
        while (panel.TryTakeCommand(out var command)) Apply(entry.View, command, bounds.Center);
        if (panel.PageCount != entry.View.PageCount) panel.PageCount = entry.View.PageCount;
        var face = fonts.Get(15);
        context.PushClip(bounds);
        entry.View.Draw(rect, face.Font, face.RasterSize);
        context.PopClip();
    }

    private static void Apply(PdfDocumentView view, PdfCommand command, Vector2 centre)
    {
        switch (command)
        {
            case PdfCommand.ZoomOut: view.ZoomBy(1 / ZoomStep, centre); break;
            case PdfCommand.ZoomIn: view.ZoomBy(ZoomStep, centre); break;
            case PdfCommand.PreviousPage: view.PreviousPage(); break;
            case PdfCommand.NextPage: view.NextPage(); break;
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.View.Dispose();
        entries.Clear();
    }

    private sealed class Entry(PdfDocumentView view)
    {
        public PdfDocumentView View { get; } = view;
        public int Revision { get; set; } = -1;
    }
}
