namespace Vitrine.Platform.Nodes;

/// <summary>
/// The stage's grids that build their children later (<see cref="UiNode.AddLater"/>), until emptied, and
/// whether a layout pass has run (before it, a grid builds its children at once).
/// </summary>
internal sealed class LaterGrids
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
}
