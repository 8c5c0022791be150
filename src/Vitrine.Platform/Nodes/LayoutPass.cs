using System.Numerics;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Computes every shown node's rectangle, top-down from the screen. A node that is clean and offered
/// the size it had last time keeps its layout, so a change costs the path to it and its own subtree.
/// When nothing is marked, a pass lays out nothing.
/// </summary>
public sealed class LayoutPass
{
    private readonly ITextMeasure measure;

    private LayoutPass(ITextMeasure measure) => this.measure = measure;

    /// <summary>Lays out the stage's tree if anything changed since the last pass.</summary>
    public static void Run(Stage stage)
    {
        stage.Later.LaidOut = true;
        Arrange(stage);
        if (stage.Later.BuildNear()) Arrange(stage);
        stage.Later.KeepPictures();
    }

    private static void Arrange(Stage stage)
    {
        if (!stage.LayoutDirty) return;
        var root = stage.Root;
        var screen = new Vector2(stage.ScreenWidth, stage.ScreenHeight);
        if (root.OfferedSize != screen) root.LayoutDirty = true;
        new LayoutPass(stage.TextMeasure).Arrange(root, screen);
        stage.NoteMove();
        root.LayoutRect = new LayoutRect(0, 0, screen.X, screen.Y);
        stage.LayoutDirty = false;
    }

    /// <summary>Gives the node its size (the offered one, unless it fits its content) and places its children.</summary>
    private void Arrange(UiNode node, Vector2 offered)
    {
        if (!node.LayoutDirty && node.OfferedSize == offered) return;
        node.OfferedSize = offered;
        var size = offered;
        PlaceChildren(node, size);
        if (node.Get<FitContent>() is { } fit)
        {
            var fitted = Fitted(node, fit, size);
            if (fitted != size) PlaceChildren(node, size = fitted);
        }
        node.LayoutRect = node.LayoutRect with { Width = size.X, Height = size.Y };
        if (node.Get<ScrollView>() is { } scroll)
        {
            scroll.ContentSize = Extent(node, size.X);
            scroll.Reclamp();
        }
        node.LayoutDirty = false;
    }

    private void PlaceChildren(UiNode node, Vector2 size)
    {
        if (node.Get<StackLayout>() is { } stack) new StackArrangement(this, stack, size).Place(node);
        else if (node.Get<GridLayout>() is { } grid) PlaceGrid(node, grid, size);
        foreach (var child in node.BuiltChildren)
            if (child.ActiveSelf && (child.IgnoreLayout || !IsArranged(node))) PlaceAnchored(child, size);
    }

    private static bool IsArranged(UiNode node) => node.Get<StackLayout>() is not null || node.Get<GridLayout>() is not null;

    internal static bool InFlow(UiNode child) => child.ActiveSelf && !child.IgnoreLayout;

    /// <summary>Lays out a child at an offered size; returns its final size (fitted children choose their own).</summary>
    internal Vector2 SizeOf(UiNode child, Vector2 offered)
    {
        Arrange(child, offered);
        return child.LayoutRect.Size;
    }

    internal static void MoveTo(UiNode child, Vector2 at) => child.LayoutRect = child.LayoutRect with { X = at.X, Y = at.Y };

    private void PlaceAnchored(UiNode child, Vector2 parent)
    {
        var offered = new Vector2(
            child.AnchorX == HorizontalAnchor.Stretch ? MathF.Max(0, parent.X - child.X - child.Right) : child.Width,
            child.AnchorY == VerticalAnchor.Stretch ? MathF.Max(0, parent.Y - child.Y - child.Bottom) : child.Height);
        var size = SizeOf(child, offered);
        MoveTo(child, new Vector2(
            child.AnchorX switch
            {
                HorizontalAnchor.Center => (parent.X - size.X) / 2 + child.X,
                HorizontalAnchor.Right => parent.X - size.X - child.Right,
                _ => child.X,
            },
            child.AnchorY switch
            {
                VerticalAnchor.Middle => (parent.Y - size.Y) / 2 + child.Y,
                VerticalAnchor.Bottom => parent.Y - size.Y - child.Bottom,
                _ => child.Y,
            }));
    }

    private void PlaceGrid(UiNode node, GridLayout grid, Vector2 size)
    {
        int columns = grid.ColumnsFor(size.X), index = 0, prefix = grid.PrefixCount;
        var cell = new Vector2(grid.CellWidth, grid.CellHeight);
        var children = node.BuiltChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!InFlow(child)) continue;
            int at = i < prefix ? index++ : grid.CellOfAhead(child);
            int column = at % columns, row = at / columns;
            SizeOf(child, cell);
            MoveTo(child, new Vector2(grid.Padding + column * (cell.X + grid.Spacing), grid.Padding + row * (cell.Y + grid.Spacing)));
        }
    }

    private Vector2 Fitted(UiNode node, FitContent fit, Vector2 size)
    {
        bool hasChildren = node.BuiltChildren.Any(c => c.ActiveSelf);
        Vector2 content;
        if (hasChildren) content = Extent(node, size.X, ignoreStretchedX: fit.Width, ignoreStretchedY: fit.Height);
        else if (Measured(node, fit.Width ? float.PositiveInfinity : size.X - 2 * fit.Padding) is { } measured)
            content = measured + new Vector2(2 * fit.Padding);
        else content = new Vector2(2 * fit.Padding);
        return new Vector2(fit.Width ? content.X : size.X, fit.Height ? content.Y : size.Y);
    }

    private Vector2? Measured(UiNode node, float maxWidth)
    {
        foreach (var part in node.Components)
            if (part.MeasureContent(measure, maxWidth) is { } size) return size;
        return null;
    }

    /// <summary>The far corner of the shown children, plus the stack's or grid's padding; a grid's children still to
    /// be built are counted in rows of <paramref name="width"/> (the size being given, not the one of the last pass).</summary>
    private static Vector2 Extent(UiNode node, float width, bool ignoreStretchedX = false, bool ignoreStretchedY = false)
    {
        float padding = node.Get<StackLayout>()?.Padding ?? node.Get<GridLayout>()?.Padding ?? 0;
        var far = Vector2.Zero;
        foreach (var child in node.BuiltChildren)
        {
            if (!child.ActiveSelf) continue;
            var r = child.LayoutRect;
            if (!(ignoreStretchedX && child.AnchorX == HorizontalAnchor.Stretch)) far.X = MathF.Max(far.X, r.Right);
            if (!(ignoreStretchedY && child.AnchorY == VerticalAnchor.Stretch)) far.Y = MathF.Max(far.Y, r.Bottom);
        }
        if (node.Get<GridLayout>() is { LaterCount: > 0 } grid) far = Vector2.Max(far, grid.FarCorner(node.BuiltChildren.Count + grid.LaterCount, width));
        return far + new Vector2(padding);
    }
}
