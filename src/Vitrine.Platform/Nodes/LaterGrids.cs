namespace Vitrine.Platform.Nodes;

/// <summary>
/// The stage's grids that build their children later (<see cref="GridLayout.AddLater"/>), until emptied, and
/// whether a layout pass has run (before it, a grid builds its children at once). Lookups and the layout pass
/// reach the grids through it; each grid does its own building.
/// </summary>
internal sealed class LaterGrids
{
    private readonly List<GridLayout> grids = new();

    /// <summary>The grids' nodes.</summary>
    public IReadOnlyCollection<UiNode> Nodes => grids.ConvertAll(grid => grid.Node);

    /// <summary>Set by the first layout pass: from then on a grid builds the children far from the screen later.</summary>
    public bool LaidOut { get; set; }

    public void Add(GridLayout grid) => grids.Add(grid);
    public void Remove(GridLayout grid) => grids.Remove(grid);

    /// <summary>Builds the waiting children of every grid that may hold a node of this name or tag.</summary>
    public void BuildHolding(string? name, string? tag)
    {
        if (grids.Count == 0) return;
        foreach (var grid in grids.ToArray())
            if (grid.MayHold(name, tag)) grid.BuildAll();
    }

    /// <summary>Builds the children near the screen; true when any was (the layout must be run again).</summary>
    public bool BuildNear()
    {
        if (grids.Count == 0) return false;
        bool built = false;
        foreach (var grid in grids.ToArray()) built |= grid.BuildNear();
        return built;
    }

    /// <summary>Lets go of the pictures of the children beyond the screen's reach; gets back those near it.</summary>
    public void KeepPictures()
    {
        foreach (var grid in grids.ToArray()) grid.KeepPictures();
    }
}
