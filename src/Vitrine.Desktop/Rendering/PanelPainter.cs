using Vitrine.Platform.Layout;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Rendering;

public static class PanelPainter
{
    public static void Draw(Panel panel, LayoutRect box, float alpha)
    {
        Shapes.Fill(box, panel.Radius, panel.Fill.ToColor(alpha));
        Shapes.Outline(box, panel.Radius, panel.BorderWidth, panel.Border.ToColor(alpha));
    }
}
