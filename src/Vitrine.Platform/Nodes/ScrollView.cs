using System.Numerics;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Scrolls the node's children, clipped to the node. The content size is the children's extent, computed
/// by the layout pass; <see cref="Offset"/> stays between zero and <see cref="MaxOffset"/>. Scrolling moves
/// what is drawn, not the layout, so it costs no layout pass.
/// </summary>
public sealed class ScrollView : LayoutPart
{
    public override bool TakesHits => true;

    private bool vertical = true, horizontal;
    private Vector2 offset;

    public bool Vertical { get => vertical; set => Set(ref vertical, value); }
    public bool Horizontal { get => horizontal; set => Set(ref horizontal, value); }

    public Vector2 ContentSize { get; internal set; }

    public Vector2 MaxOffset => Node is null
        ? Vector2.Zero
        : new Vector2(horizontal ? MathF.Max(0, ContentSize.X - Node.LayoutRect.Width) : 0,
                      vertical ? MathF.Max(0, ContentSize.Y - Node.LayoutRect.Height) : 0);

    public Vector2 Offset
    {
        get => offset;
        set
        {
            var clamped = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
            if (clamped == offset) return;
            offset = clamped;
            Node?.Stage?.NoteMove();
        }
    }

    /// <summary>Scrolls by a distance; true when the offset moved.</summary>
    public bool ScrollBy(Vector2 delta)
    {
        var before = offset;
        Offset = offset + delta;
        return offset != before;
    }

    /// <summary>
    /// Scrolls every scroll view above <paramref name="node"/> just enough to show it whole (its top when it
    /// is taller than the view), so that a field reached by the keyboard is in sight. Uses the last layout.
    /// </summary>
    public static void Reveal(UiNode node)
    {
        var at = Vector2.Zero;
        for (var child = node; child.Parent is { } parent; child = parent)
        {
            at += child.LayoutRect.Position;
            if (parent.Get<ScrollView>() is not { } scroll) continue;
            scroll.Show(at, node.LayoutRect.Size, parent.LayoutRect.Size);
            at -= scroll.Offset;
        }
    }

    private void Show(Vector2 at, Vector2 size, Vector2 view)
    {
        var target = offset;
        if (vertical) target.Y = Within(offset.Y, at.Y, size.Y, view.Y);
        if (horizontal) target.X = Within(offset.X, at.X, size.X, view.X);
        Offset = target;
    }

    private static float Within(float offset, float start, float length, float view) =>
        start < offset || length > view ? start : start + length > offset + view ? start + length - view : offset;

    /// <summary>After a layout pass the content may have shrunk: keep the offset in range.</summary>
    internal void Reclamp() => Offset = offset;
}
