namespace Vitrine.Platform.Nodes;

/// <summary>
/// What lies near the screen in a grid that builds its children later, a screen's height above and below what
/// is visible, from the last layout:
/// <list type="bullet">
/// <item>the children down to there are built, so what scrolls into view is there when it is drawn (after a jump
///   far down, only those near the view, ahead of their turn);</item>
/// <item>the pictures of the children beyond are let go, and got back when they come near again.</item>
/// </list>
/// </summary>
public sealed partial class GridLayout
{
    /// <summary>Builds what is missing of the children near the screen; true when any was (the layout must be run again).</summary>
    internal bool BuildNear() => Near() is { } near && BuildNear(near.From, near.To);

    /// <summary>
    /// Builds what is missing of the children at cells <paramref name="from"/> to <paramref name="to"/>: in order
    /// when the built prefix reaches <paramref name="from"/>, ahead of their turn otherwise. True when any was.
    /// </summary>
    private bool BuildNear(int from, int to)
    {
        if (later is null || from <= PrefixCount) return BuildLater(to);
        bool built = false;
        using var _ = Node.Stage?.Tasks.Enter();
        for (int cell = from; cell < to && later is not null; cell++)
        {
            // Read each time: a fill that reads the tree puts every child in its place.
            int offset = cell - PrefixCount;
            if (offset < 0 || later.Waiting(offset) is not { Ahead: null } entry) continue;
            BuildEntry(entry, offset);
            built = true;
        }
        return built;
    }

    /// <summary>Lets go of the pictures of the children beyond the screen's reach; gets back those near it.</summary>
    internal void KeepPictures()
    {
        if (later is not null && Near() is { } near) KeepPictures(later, near.From, near.To);
    }

    /// <summary>Lets go of the pictures of children that left the range of cells or were built outside it; gets back those in it.</summary>
    private void KeepPictures(LaterChildren waiting, int from, int to)
    {
        var children = Node.BuiltChildren;
        int built = PrefixCount;
        to = Math.Min(to, built + waiting.Count);
        from = Math.Min(from, to);
        if (waiting.Near == (from, to, built)) return;
        var (lastFrom, lastTo, lastBuilt) = waiting.Near;
        for (int cell = lastFrom; cell < lastTo; cell++)
            if (cell < from || cell >= to) SetFar(At(waiting, cell), true);
        for (int i = Math.Min(lastBuilt, built); i < built; i++)
            if (i < from || i >= to) SetFar(children[i], true);
        for (int cell = from; cell < to; cell++) SetFar(At(waiting, cell), false);
        waiting.Near = (from, to, built);
    }

    /// <summary>The child built for a cell, in its place or ahead of it; null when not built.</summary>
    private UiNode? At(LaterChildren waiting, int cell)
    {
        int built = PrefixCount;
        return cell < built ? Node.BuiltChildren[cell] : waiting.Waiting(cell - built)?.Ahead;
    }

    private static void SetFar(UiNode? node, bool far)
    {
        if (node is null) return;
        foreach (var part in node.Components) part.SetFar(far);
        foreach (var child in node.BuiltChildren) SetFar(child, far);
    }

    /// <summary>The children of the shown grid from a screen above the visible part to a screen below it.</summary>
    private (int From, int To)? Near()
    {
        var list = Node;
        if (!list.IsShownInTree || list.Stage is not { } stage) return null;
        var rect = list.ScreenRect;
        float contentTop = rect.Y - list.ScrollOffset.Y;
        float visibleTop = list.ClipsChildren ? MathF.Max(rect.Y, 0) : 0;
        float visibleBottom = list.ClipsChildren ? MathF.Min(rect.Bottom, stage.ScreenHeight) : stage.ScreenHeight;
        return (CellsEndingAbove(visibleTop - stage.ScreenHeight - contentTop, rect.Width),
                CellsAbove(visibleBottom + stage.ScreenHeight - contentTop, rect.Width));
    }
}
