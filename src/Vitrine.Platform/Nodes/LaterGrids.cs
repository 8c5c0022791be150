namespace Vitrine.Platform.Nodes;

/// <summary>
/// The stage's grids that build their children later (<see cref="UiNode.AddLater"/>), until emptied, whether a
/// layout pass has run (before it, a grid builds its children at once), and what lies near the screen in them,
/// a screen's height above and below what is visible, from the last layout:
/// <list type="bullet">
/// <item>the children down to there are built, so what scrolls into view is there when it is drawn (after a jump
///   far down, only those near the view, ahead of their turn);</item>
/// <item>the pictures of the children beyond are let go, and got back when they come near again.</item>
/// </list>
/// </summary>
internal sealed class LaterGrids(Stage stage)
{
    private readonly List<UiNode> grids = new();

    public IReadOnlyCollection<UiNode> All => grids;

    /// <summary>Set by the first layout pass: from then on a grid builds the children far from the screen later.</summary>
    public bool LaidOut { get; set; }

    public void Add(UiNode grid) => grids.Add(grid);
    public void Remove(UiNode grid) => grids.Remove(grid);

    /// <summary>Builds the waiting children of every grid that may hold a node of this name or tag.</summary>
    public void BuildHolding(string? name, string? tag)
    {
        if (grids.Count == 0) return;
        foreach (var grid in grids.ToArray())
            if (grid.LaterMayHold(name, tag)) grid.BuildLater(int.MaxValue);
    }

    /// <summary>Builds the children near the screen; true when any was (the layout must be run again).</summary>
    public bool BuildNear()
    {
        if (grids.Count == 0) return false;
        bool built = false;
        foreach (var list in grids.ToArray())
            if (Near(list) is { } near) built |= list.BuildNear(near.From, near.To);
        return built;
    }

    /// <summary>Lets go of the pictures of the children beyond the screen's reach; gets back those near it.</summary>
    public void KeepPictures()
    {
        foreach (var list in grids.ToArray())
            if (list.Later is { } later && Near(list) is { } near) KeepPictures(list, later, near.From, near.To);
    }

    /// <summary>Lets go of the pictures of children that left the range of cells or were built outside it; gets back those in it.</summary>
    private static void KeepPictures(UiNode list, LaterChildren later, int from, int to)
    {
        var children = list.BuiltChildren;
        int built = list.PrefixCount;
        to = Math.Min(to, built + later.Count);
        from = Math.Min(from, to);
        if (later.Near == (from, to, built)) return;
        var (lastFrom, lastTo, lastBuilt) = later.Near;
        for (int cell = lastFrom; cell < lastTo; cell++)
            if (cell < from || cell >= to) SetFar(At(list, later, cell), true);
        for (int i = Math.Min(lastBuilt, built); i < built; i++)
            if (i < from || i >= to) SetFar(children[i], true);
        for (int cell = from; cell < to; cell++) SetFar(At(list, later, cell), false);
        later.Near = (from, to, built);
    }

    /// <summary>The child built for a cell, in its place or ahead of it; null when not built.</summary>
    private static UiNode? At(UiNode list, LaterChildren later, int cell)
    {
        int built = list.PrefixCount;
        return cell < built ? list.BuiltChildren[cell] : later.Waiting(cell - built)?.Ahead;
    }

    private static void SetFar(UiNode? node, bool far)
    {
        if (node is null) return;
        foreach (var part in node.Components) part.SetFar(far);
        foreach (var child in node.BuiltChildren) SetFar(child, far);
    }

    /// <summary>The children of a shown grid from a screen above the visible part to a screen below it.</summary>
    private (int From, int To)? Near(UiNode list)
    {
        if (!list.IsShownInTree || list.Get<GridLayout>() is not { } grid) return null;
        var rect = list.ScreenRect;
        float contentTop = rect.Y - list.ScrollOffset.Y;
        float visibleTop = list.ClipsChildren ? MathF.Max(rect.Y, 0) : 0;
        float visibleBottom = list.ClipsChildren ? MathF.Min(rect.Bottom, stage.ScreenHeight) : stage.ScreenHeight;
        return (grid.CellsEndingAbove(visibleTop - stage.ScreenHeight - contentTop, rect.Width),
                grid.CellsAbove(visibleBottom + stage.ScreenHeight - contentTop, rect.Width));
    }
}
