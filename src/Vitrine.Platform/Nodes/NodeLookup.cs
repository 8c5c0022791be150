namespace Vitrine.Platform.Nodes;

/// <summary>
/// Finds the stage's nodes by name and by tag. A grid's children still to be built that may match are built
/// first, so a lookup sees the tree as if they had been built at once; only shown nodes are found, but
/// <see cref="AllNamed"/> finds hidden ones too.
/// </summary>
internal sealed class NodeLookup(NodeIndex index, LaterGrids later)
{
    /// <summary>The first shown node with this name.</summary>
    public UiNode? Find(string name)
    {
        later.BuildHolding(name, null);
        foreach (var node in index.Named(name))
            if (node.IsShownInTree) return node;
        return null;
    }

    public UiNode? FindWithTag(string tag)
    {
        later.BuildHolding(null, tag);
        foreach (var node in index.Tagged(tag))
            if (node.IsShownInTree) return node;
        return null;
    }

    public IReadOnlyList<UiNode> FindAllWithTag(string tag)
    {
        later.BuildHolding(null, tag);
        return index.Tagged(tag).Where(n => n.IsShownInTree).ToList();
    }

    public IReadOnlyList<UiNode> AllNamed(string name)
    {
        later.BuildHolding(name, null);
        return [.. index.Named(name)];
    }
}
