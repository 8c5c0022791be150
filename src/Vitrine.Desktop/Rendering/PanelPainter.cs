/*
 * Draws a panel's rounded fill first and its border second, so the border stays visible over the
 * fill's edge.
 */
using Vitrine.Platform.Layout;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Rendering;

public static class PanelPainter
{
    public static void Draw(DrawList list, Panel panel, LayoutRect box, float alpha)
    {
        list.Fill(box, panel.Radius, panel.Fill.ToColor(alpha));
        list.Outline(box, panel.Radius, panel.BorderWidth, panel.Border.ToColor(alpha));
    }
}
