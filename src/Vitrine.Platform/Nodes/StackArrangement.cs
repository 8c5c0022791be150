/*
 * Lays out the in-flow children of one stack in two passes. The first measures the children that
 * do not stretch along the main axis and adds up the room they use; the second gives the
 * stretching ones equal shares of the rest and moves each child into place. The axis and the room
 * inside the padding are fixed at construction, and the helpers at the end swap width and height,
 * so one algorithm serves both directions.
 */
using System.Numerics;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>One stack's placement, worked on a main axis (the direction) and a cross axis.</summary>
internal sealed class StackArrangement
{
    private readonly LayoutPass pass;
    private readonly StackLayout stack;
    private readonly bool vertical;
    private readonly float mainRoom, crossRoom;

    public StackArrangement(LayoutPass pass, StackLayout stack, Vector2 size)
    {
        this.pass = pass;
        this.stack = stack;
        vertical = stack.Direction == StackDirection.Vertical;
        // Padding counts on both sides; a stack smaller than its padding gets zero room, not
        // negative.
        mainRoom = MathF.Max(0, Main(size) - 2 * stack.Padding);
        crossRoom = MathF.Max(0, Cross(size) - 2 * stack.Padding);
    }

    public void Place(UiNode node)
    {
        var flow = node.BuiltChildren.Where(LayoutPass.InFlow).ToList();
        if (flow.Count == 0) return;
        var sizes = new Vector2[flow.Count];
        float used = stack.Spacing * (flow.Count - 1);
        int stretchers = 0;
        for (int i = 0; i < flow.Count; i++)
        {
            // Its size depends on what all the others use, so it is measured in the second loop.
            if (StretchesMain(flow[i])) { stretchers++; continue; }
            sizes[i] = pass.SizeOf(flow[i], Offer(flow[i], Main(flow[i].Width, flow[i].Height)));
            used += Main(sizes[i]);
        }
        // With room 300, 120 used and two stretchers, each gets 90; an overfull stack gives them
        // 0.
        float share = stretchers > 0 ? MathF.Max(0, (mainRoom - used) / stretchers) : 0;
        float cursor = stack.Padding + (stretchers > 0 ? 0 : Lead(mainRoom - used));
        for (int i = 0; i < flow.Count; i++)
        {
            var child = flow[i];
            var size = StretchesMain(child) ? pass.SizeOf(child, Offer(child, share)) : sizes[i];
            LayoutPass.MoveTo(child, Point(cursor, CrossPosition(child, Cross(size))));
            cursor += Main(size) + stack.Spacing;
        }
    }

    private Vector2 Offer(UiNode child, float main) =>
        Point(main, StretchesCross(child) ? crossRoom : Cross(child.Width, child.Height));

    /// <summary>
    /// Free space may be negative here: a centred child of 120 in a room of 100 starts 10 before
    /// the padding edge.
    /// </summary>
    private float CrossPosition(UiNode child, float crossSize)
    {
        float free = crossRoom - crossSize;
        float offset = vertical
            ? child.AnchorX switch { HorizontalAnchor.Center => free / 2, HorizontalAnchor.Right => free, _ => 0 }
            : child.AnchorY switch { VerticalAnchor.Middle => free / 2, VerticalAnchor.Bottom => free, _ => 0 };
        return stack.Padding + offset;
    }

    /// <summary>
    /// Clamped, so overfull children start at the padding and run past the end.
    /// </summary>
    private float Lead(float free) => stack.Align switch
    {
        StackAlign.Center => MathF.Max(0, free) / 2,
        StackAlign.End => MathF.Max(0, free),
        _ => 0,
    };

    private bool StretchesMain(UiNode c) => vertical ? c.AnchorY == VerticalAnchor.Stretch : c.AnchorX == HorizontalAnchor.Stretch;
    private bool StretchesCross(UiNode c) => vertical ? c.AnchorX == HorizontalAnchor.Stretch : c.AnchorY == VerticalAnchor.Stretch;
    private float Main(Vector2 v) => vertical ? v.Y : v.X;
    private float Cross(Vector2 v) => vertical ? v.X : v.Y;
    private float Main(float width, float height) => vertical ? height : width;
    private float Cross(float width, float height) => vertical ? width : height;
    private Vector2 Point(float main, float cross) => vertical ? new Vector2(cross, main) : new Vector2(main, cross);
}
