using System.Numerics;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Where a scroll view's bars lie over its right and bottom edges, sized by how much of the content shows,
/// and which offset puts a thumb at a given place: the one geometry for drawing the bars and for dragging them.
/// </summary>
public static class ScrollThumbs
{
    public const float Thickness = 6, Inset = 2, MinLength = 24;

    /// <summary>The width of the strip along an edge where a press takes the bar rather than the content.</summary>
    public const float GrabWidth = Thickness + 2 * Inset;

    /// <summary>The vertical thumb over <paramref name="view"/> (the scroll view's rectangle), or null without one.</summary>
    public static LayoutRect? Vertical(ScrollView scroll, LayoutRect view)
    {
        if (scroll.MaxOffset.Y <= 0) return null;
        var (start, length) = Thumb(view.Height, scroll.ContentSize.Y, scroll.Offset.Y, scroll.MaxOffset.Y);
        return new LayoutRect(view.Right - Thickness - Inset, view.Y + start, Thickness, length);
    }

    /// <summary>The horizontal thumb over <paramref name="view"/>, or null without one.</summary>
    public static LayoutRect? Horizontal(ScrollView scroll, LayoutRect view)
    {
        if (scroll.MaxOffset.X <= 0) return null;
        var (start, length) = Thumb(view.Width, scroll.ContentSize.X, scroll.Offset.X, scroll.MaxOffset.X);
        return new LayoutRect(view.X + start, view.Bottom - Thickness - Inset, length, Thickness);
    }

    /// <summary>The vertical offset that brings the thumb's top to <paramref name="thumbTop"/> on screen.</summary>
    public static float VerticalOffsetAt(ScrollView scroll, LayoutRect view, float thumbTop) =>
        OffsetAt(view.Y, view.Height, scroll.ContentSize.Y, scroll.MaxOffset.Y, thumbTop);

    /// <summary>The horizontal offset that brings the thumb's left edge to <paramref name="thumbLeft"/> on screen.</summary>
    public static float HorizontalOffsetAt(ScrollView scroll, LayoutRect view, float thumbLeft) =>
        OffsetAt(view.X, view.Width, scroll.ContentSize.X, scroll.MaxOffset.X, thumbLeft);

    private static (float Start, float Length) Thumb(float visible, float content, float offset, float max)
    {
        float track = visible - 2 * Inset;
        float length = Math.Clamp(track * visible / content, MinLength, track);
        return (Inset + (track - length) * offset / max, length);
    }

    private static float OffsetAt(float viewStart, float visible, float content, float max, float thumbStart)
    {
        var (_, length) = Thumb(visible, content, 0, max);
        float travel = visible - 2 * Inset - length;
        return travel <= 0 ? 0 : Math.Clamp((thumbStart - viewStart - Inset) / travel, 0, 1) * max;
    }

    /// <summary>Whether <paramref name="point"/> lies in the strip along the right edge, where the vertical bar shows.</summary>
    public static bool OnVerticalStrip(LayoutRect view, Vector2 point) =>
        new LayoutRect(view.Right - GrabWidth, view.Y, GrabWidth, view.Height).Contains(point);

    /// <summary>Whether <paramref name="point"/> lies in the strip along the bottom edge, where the horizontal bar shows.</summary>
    public static bool OnHorizontalStrip(LayoutRect view, Vector2 point) =>
        new LayoutRect(view.X, view.Bottom - GrabWidth, view.Width, GrabWidth).Contains(point);
}
