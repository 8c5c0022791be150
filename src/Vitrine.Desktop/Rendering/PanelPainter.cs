/*
 * Queues a panel's fill and then its border over it, both with the same corner radius and alpha.
 */
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

public static class PanelPainter
{
    public static void Draw(DrawList list, Panel panel, LayoutRect box, float alpha)
    {
        list.Fill(box, panel.Radius, panel.Fill.ToColor(alpha));
        list.Outline(box, panel.Radius, panel.BorderWidth, panel.Border.ToColor(alpha));
    }
}
