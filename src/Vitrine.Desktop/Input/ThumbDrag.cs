using System.Numerics;
using Vitrine.Platform.Nodes;

namespace Vitrine.Desktop.Input;

/// <summary>
/// A scroll bar held by the pointer: pressed on its thumb, the thumb follows the pointer from where it was
/// taken; pressed elsewhere on the bar's strip, the thumb first jumps to centre on the pointer. A long list
/// is crossed in one gesture instead of many wheel turns.
/// </summary>
public sealed class ThumbDrag
{
    private readonly UiNode node;
    private readonly ScrollView scroll;
    private readonly bool vertical;
    private readonly float grab;

    private ThumbDrag(UiNode node, ScrollView scroll, bool vertical, float grab) =>
        (this.node, this.scroll, this.vertical, this.grab) = (node, scroll, vertical, grab);

    /// <summary>The drag a press at <paramref name="at"/> starts on a bar of a scroll view at or above <paramref name="hit"/>, if any.</summary>
    public static ThumbDrag? Start(UiNode? hit, Vector2 at)
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            if (node.Get<ScrollView>() is not { } scroll) continue;
            var view = node.ScreenRect;
            if (ScrollThumbs.OnVerticalStrip(view, at) && ScrollThumbs.Vertical(scroll, view) is { } bar)
                return Begin(new(node, scroll, true, Grab(bar.Y, bar.Height, at.Y)), at);
            if (ScrollThumbs.OnHorizontalStrip(view, at) && ScrollThumbs.Horizontal(scroll, view) is { } row)
                return Begin(new(node, scroll, false, Grab(row.X, row.Width, at.X)), at);
        }
        return null;
    }

    private static ThumbDrag Begin(ThumbDrag drag, Vector2 at)
    {
        drag.Move(at);
        return drag;
    }

    /// <summary>Where along the thumb the pointer holds it: where it was pressed on it, else its middle.</summary>
    private static float Grab(float start, float length, float at) =>
        at >= start && at <= start + length ? at - start : length / 2;

    public void Move(Vector2 at)
    {
        var view = node.ScreenRect;
        var offset = scroll.Offset;
        if (vertical) offset.Y = ScrollThumbs.VerticalOffsetAt(scroll, view, at.Y - grab);
        else offset.X = ScrollThumbs.HorizontalOffsetAt(scroll, view, at.X - grab);
        scroll.Offset = offset;
    }
}
