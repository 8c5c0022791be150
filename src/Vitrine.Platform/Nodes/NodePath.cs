namespace Vitrine.Platform.Nodes;

/// <summary>
/// A node reference: a node name, or A/B/C for a node C with an ancestor B that has an ancestor A (not
/// necessarily their parents). Matches come in the order their nodes took that name in the tree.
/// </summary>
public static class NodePath
{
    /// <summary>Every node of the tree matching the path, shown or not.</summary>
    public static IEnumerable<UiNode> All(Stage stage, string path)
    {
        var parts = path.Split('/');
        return stage.AllNamed(parts[^1]).Where(n => HasAncestors(n, parts));
    }

    public static UiNode? FirstShown(Stage stage, string path) => All(stage, path).FirstOrDefault(n => n.IsShownInTree);

    /// <summary>Whether the node's ancestors hold the path's earlier names, innermost last.</summary>
    public static bool HasAncestors(UiNode node, string[] parts)
    {
        var current = node.Parent;
        for (int i = parts.Length - 2; i >= 0; i--)
        {
            while (current is not null && current.Name != parts[i]) current = current.Parent;
            if (current is null) return false;
            current = current.Parent;
        }
        return true;
    }
}
