using Vitrine.Platform.Layout;

namespace Vitrine.Desktop.Rendering;

/// <summary>Thin bars over a scroll view's right and bottom edges, sized by how much of the content shows.</summary>
public static class ScrollBars
{
    private const float Thickness = 6, Inset = 2, MinLength = 24;

    public static void Draw(DrawList list, ScrollView scroll, LayoutRect view, float alpha)
    {
        var max = scroll.MaxOffset;
        var color = Palette.Ink.WithAlpha(0.35f).ToColor(alpha);
        if (max.Y > 0)
        {
            var (start, length) = Thumb(view.Height, scroll.ContentSize.Y, scroll.Offset.Y, max.Y);
            list.Fill(new LayoutRect(view.Right - Thickness - Inset, view.Y + start, Thickness, length), Thickness / 2, color);
        }
        if (max.X > 0)
        {
            var (start, length) = Thumb(view.Width, scroll.ContentSize.X, scroll.Offset.X, max.X);
            list.Fill(new LayoutRect(view.X + start, view.Bottom - Thickness - Inset, length, Thickness), Thickness / 2, color);
        }
    }

    private static (float Start, float Length) Thumb(float visible, float content, float offset, float max)
    {
        float track = visible - 2 * Inset;
        float length = Math.Clamp(track * visible / content, MinLength, track);
        return (Inset + (track - length) * offset / max, length);
    }
}
