using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Layout;

/// <summary>
/// Builds the later children of shown grids (<see cref="UiNode.AddLater"/>) down to a screen's height
/// below what is visible, from the last layout: what scrolls into view is there when it is drawn.
/// </summary>
internal static class NearScreen
{
    /// <summary>True when any child was built (the layout must be run again).</summary>
    public static bool Build(Stage stage)
    {
        if (stage.LaterLists.Count == 0) return false;
        bool built = false;
        foreach (var list in stage.LaterLists.ToArray())
            if (list.IsShownInTree && list.Get<GridLayout>() is { } grid) built |= list.BuildLater(Needed(stage, list, grid));
        return built;
    }

    private static int Needed(Stage stage, UiNode list, GridLayout grid)
    {
        var rect = list.ScreenRect;
        float contentTop = rect.Y - list.ScrollOffset.Y;
        float visibleBottom = list.ClipsChildren ? MathF.Min(rect.Bottom, stage.ScreenHeight) : stage.ScreenHeight;
        return grid.CellsAbove(visibleBottom + stage.ScreenHeight - contentTop, rect.Width);
    }
}
