using System.Numerics;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Where the node sits in its parent. <see cref="AnchorX"/>: Left puts the left edge at <see cref="X"/>,
/// Center puts the centre on the parent's centre moved by X, Right puts the right edge <see cref="Right"/>
/// from the parent's right edge, Stretch spans from X to Right. <see cref="AnchorY"/> likewise with
/// <see cref="Y"/> and <see cref="Bottom"/>. Inside a stack or a grid the layout part places the node instead.
/// </summary>
public sealed partial class UiNode
{
    private float x, y, right, bottom;
    private HorizontalAnchor anchorX;
    private VerticalAnchor anchorY;
    private bool ignoreLayout, clip;

    public float X { get => x; set => SetLayout(ref x, value); }
    public float Y { get => y; set => SetLayout(ref y, value); }
    public float Right { get => right; set => SetLayout(ref right, value); }
    public float Bottom { get => bottom; set => SetLayout(ref bottom, value); }
    public HorizontalAnchor AnchorX { get => anchorX; set => SetLayout(ref anchorX, value); }
    public VerticalAnchor AnchorY { get => anchorY; set => SetLayout(ref anchorY, value); }

    /// <summary>Placed by its own anchors even inside a stack or a grid (a badge over a card, say).</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => SetLayout(ref ignoreLayout, value); }

    /// <summary>Children are drawn and hit only inside this node's rectangle (scroll views always clip).</summary>
    public bool Clip { get => clip; set => SetLayout(ref clip, value); }

    /// <summary>The computed rectangle, relative to the parent's content origin (before scrolling).</summary>
    public LayoutRect LayoutRect { get; internal set; }

    /// <summary>The size the parent last offered; a clean node offered the same size is not laid out again.</summary>
    internal Vector2 OfferedSize { get; set; } = new(float.NaN, float.NaN);

    /// <summary>The rectangle on screen: ancestors' positions added up, scroll offsets taken off.</summary>
    public LayoutRect ScreenRect
    {
        get
        {
            var origin = LayoutRect.Position;
            for (var n = Parent; n is not null; n = n.Parent)
                origin += n.LayoutRect.Position - n.ScrollOffset;
            return LayoutRect with { X = origin.X, Y = origin.Y };
        }
    }

    /// <summary>How far this node's content is scrolled (zero without a scroll view).</summary>
    public Vector2 ScrollOffset => Get<ScrollView>()?.Offset ?? Vector2.Zero;

    /// <summary>Whether children outside this node's rectangle are cut off.</summary>
    public bool ClipsChildren => clip || Get<ScrollView>() is not null;

    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayoutDirty();
    }

    partial void CopyLayoutFrom(UiNode source)
    {
        (x, y, right, bottom) = (source.x, source.y, source.right, source.bottom);
        (anchorX, anchorY) = (source.anchorX, source.anchorY);
        (ignoreLayout, clip) = (source.ignoreLayout, source.clip);
    }
}
