using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Platform.Layout;

/// <summary>
/// What lies near the screen in the shown grids that build their children later (<see cref="UiNode.AddLater"/>),
/// a screen's height above and below what is visible, from the last layout:
/// <list type="bullet">
/// <item>the children down to there are built, so what scrolls into view is there when it is drawn;</item>
/// <item>the pictures of the children beyond are let go, and got back when they come near again.</item>
/// </list>
/// </summary>
internal static class NearScreen
{
    /// <summary>True when any child was built (the layout must be run again).</summary>
    public static bool Build(Stage stage)
    {
        if (stage.LaterLists.Count == 0) return false;
        bool built = false;
        foreach (var list in stage.LaterLists.ToArray())
            if (Near(stage, list) is { } near) built |= list.BuildLater(near.To);
        return built;
    }

    public static void KeepPictures(Stage stage)
    {
        foreach (var list in stage.LaterLists.ToArray())
            if (list.Later is { } later && Near(stage, list) is { } near) KeepPictures(list.BuiltChildren, later, near.From, near.To);
    }

    /// <summary>Lets go of the pictures of children that left the range or were built outside it; gets back those in it.</summary>
    private static void KeepPictures(IReadOnlyList<UiNode> children, LaterChildren later, int from, int to)
    {
        int built = children.Count;
        to = Math.Min(to, built);
        from = Math.Min(from, to);
        if (later.Near == (from, to, built)) return;
        var (lastFrom, lastTo, lastBuilt) = later.Near;
        for (int i = Math.Min(lastFrom, built); i < Math.Min(lastTo, built); i++)
            if (i < from || i >= to) SetFar(children[i], true);
        for (int i = Math.Min(lastBuilt, built); i < built; i++)
            if (i < from || i >= to) SetFar(children[i], true);
        for (int i = from; i < to; i++) SetFar(children[i], false);
        later.Near = (from, to, built);
    }

    private static void SetFar(UiNode node, bool far)
    {
        node.Get<ImageView>()?.SetFar(far);
        foreach (var child in node.BuiltChildren) SetFar(child, far);
    }

    /// <summary>The children of a shown grid from a screen above the visible part to a screen below it.</summary>
    private static (int From, int To)? Near(Stage stage, UiNode list)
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
