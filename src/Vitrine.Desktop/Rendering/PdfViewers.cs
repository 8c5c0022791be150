using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Pdf;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Layout;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Web;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// One document view per PDF panel, made when the panel is first drawn and disposed with its node. Shows the
/// panel's source when its revision changes, and draws the zoom and page buttons at the view's top right.
/// </summary>
public sealed class PdfViewers(DataDir data, IWebClient web, FontLibrary fonts) : IDisposable
{
    private const float ButtonWidth = 34, ButtonHeight = 30, Gap = 6, Margin = 10;
    public const float ZoomStep = 1.25f;

    private readonly Dictionary<PdfPanel, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<(LayoutRect Box, Action Act)> buttons = new();

    /// <summary>Some document is downloading or opening: the window keeps its full frame rate.</summary>
    public bool Busy => entries.Values.Any(e => e.View.State is PdfLoadState.Downloading or PdfLoadState.Opening);

    /// <summary>A viewer is on screen: its document's state moves as it is drawn, so the window draws every tick.</summary>
    public bool Showing => entries.Keys.Any(p => p.Node.IsShownInTree);

    public PdfDocumentView? ViewOf(PdfPanel panel) => entries.TryGetValue(panel, out var e) ? e.View : null;

    public void BeginFrame()
    {
        buttons.Clear();
        foreach (var panel in entries.Keys.Where(p => p.Node.IsDestroyed).ToList())
        {
            entries[panel].View.Dispose();
            entries.Remove(panel);
        }
    }

    public void Draw(PdfPanel panel, LayoutRect bounds, DrawContext context)
    {
        if (!entries.TryGetValue(panel, out var entry))
            entries[panel] = entry = new Entry(new PdfDocumentView(PdfWorker.Shared, data, web));
        if (entry.Revision != panel.Revision)
        {
            entry.View.Show(panel.Source);
            entry.Revision = panel.Revision;
        }
        var rect = bounds.ToRectangle();
        entry.View.Update(rect);
        context.List.Flush();
        entry.View.Draw(rect, fonts.Get(15).Font);
        context.Apply();
        if (entry.View.PageCount > 0) DrawButtons(context.List, entry.View, bounds);
    }

    /// <summary>The action of the button under a point, if any (buttons of this frame's drawing).</summary>
    public Action? ButtonAt(Vector2 point)
    {
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].Box.Contains(point)) return buttons[i].Act;
        return null;
    }

    private void DrawButtons(DrawList list, PdfDocumentView view, LayoutRect bounds)
    {
        var centre = bounds.Center;
        var actions = new (string Label, Action Act)[]
        {
            ("−", () => view.ZoomBy(1 / ZoomStep, centre)), ("+", () => view.ZoomBy(ZoomStep, centre)),
            ("‹", view.PreviousPage), ("›", view.NextPage),
        };
        var face = fonts.Get(18, true);
        float x = bounds.Right - Margin - actions.Length * (ButtonWidth + Gap) + Gap;
        foreach (var (label, act) in actions)
        {
            var box = new LayoutRect(x, bounds.Y + Margin, ButtonWidth, ButtonHeight);
            list.Fill(box, 6, new Color(0, 0, 0, 170));
            TextDraw.Centered(list, face, label, box.Center, Color.White);
            buttons.Add((box, act));
            x += ButtonWidth + Gap;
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
