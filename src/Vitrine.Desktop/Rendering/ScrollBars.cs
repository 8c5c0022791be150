using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;


namespace Vitrine.Desktop.Rendering;

/// <summary>Thin bars over a scroll view's right and bottom edges, where <see cref="ScrollThumbs"/> puts them.</summary>
public static class ScrollBars
{
    public static void Draw(DrawList list, ScrollView scroll, LayoutRect view, float alpha)
    {
        var color = Palette.Ink.WithAlpha(0.35f).ToColor(alpha);
        if (ScrollThumbs.Vertical(scroll, view) is { } vertical) list.Fill(vertical, ScrollThumbs.Thickness / 2, color);
        if (ScrollThumbs.Horizontal(scroll, view) is { } horizontal) list.Fill(horizontal, ScrollThumbs.Thickness / 2, color);
    }
}
