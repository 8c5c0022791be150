using System.Numerics;

namespace Vitrine.Platform.Layout;

/// <summary>
/// Scrolls the node's children, clipped to the node. The content size is the children's extent, computed
/// by the layout pass; <see cref="Offset"/> stays between zero and <see cref="MaxOffset"/>. Scrolling moves
/// what is drawn, not the layout, so it costs no layout pass.
/// </summary>
public sealed class ScrollView : LayoutPart
{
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
        set => offset = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
    }

    public bool CanScroll => MaxOffset != Vector2.Zero;

    /// <summary>Scrolls by a distance; true when the offset moved.</summary>
    public bool ScrollBy(Vector2 delta)
    {
        var before = offset;
        Offset = offset + delta;
        return offset != before;
    }

    /// <summary>After a layout pass the content may have shrunk: keep the offset in range.</summary>
    internal void Reclamp() => Offset = offset;
}
