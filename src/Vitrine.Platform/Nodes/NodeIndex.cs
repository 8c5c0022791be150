namespace Vitrine.Platform.Nodes;

/// <summary>The stage's lookup tables: nodes by name and by tag, and scripts with a frame hook.</summary>
internal sealed class NodeIndex
{
    private readonly Dictionary<string, NodeSet> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NodeSet> byTag = new(StringComparer.Ordinal);
    private readonly HashSet<NodeScript> framed = new();
    private readonly List<NodeScript> framedInOrder = new();
    private NodeScript[]? framedSnapshot;

    public void Add(UiNode node)
    {
        AddTo(byName, NodeSet.Place.Name, node.Name, node);
        if (node.Tag is not null) AddTo(byTag, NodeSet.Place.Tag, node.Tag, node);
        foreach (var c in node.Components) AddComponent(c);
    }

    public void Remove(UiNode node)
    {
        RemoveFrom(byName, node.Name, node);
        if (node.Tag is not null) RemoveFrom(byTag, node.Tag, node);
        foreach (var c in node.Components)
            if (c is NodeScript s && framed.Remove(s)) { framedInOrder.Remove(s); framedSnapshot = null; }
    }

    /// <summary>Takes a subtree out and puts it back in tree order, as if it joined now.</summary>
    public void Rejoin(UiNode node)
    {
        Remove(node);
        Add(node);
        foreach (var child in node.BuiltChildren) Rejoin(child);
    }

    public void AddComponent(NodeComponent component)
    {
        if (component is NodeScript s && ScriptHooks.HasFrameHook(s.GetType()) && framed.Add(s))
        {
            framedInOrder.Add(s);
            framedSnapshot = null;
        }
    }

    public void Rename(UiNode node, string oldName, string newName)
    {
        RemoveFrom(byName, oldName, node);
        AddTo(byName, NodeSet.Place.Name, newName, node);
    }

    public void Retag(UiNode node, string? oldTag, string? newTag)
    {
        if (oldTag is not null) RemoveFrom(byTag, oldTag, node);
        if (newTag is not null) AddTo(byTag, NodeSet.Place.Tag, newTag, node);
    }

    /// <summary>The nodes of this name in the order they joined; the index must not change while this runs.</summary>
    public IEnumerable<UiNode> Named(string name) => byName.TryGetValue(name, out var set) ? set.Nodes() : [];
    public IEnumerable<UiNode> Tagged(string tag) => byTag.TryGetValue(tag, out var set) ? set.Nodes() : [];

    /// <summary>Scripts with a frame hook, as a list that stays stable while hooks change the tree.</summary>
    public NodeScript[] FramedScripts => framedSnapshot ??= framedInOrder.ToArray();

    private static void AddTo(Dictionary<string, NodeSet> map, NodeSet.Place place, string key, UiNode node)
    {
        if (!map.TryGetValue(key, out var set)) map[key] = set = new NodeSet(place);
        set.Add(node);
    }

    private static void RemoveFrom(Dictionary<string, NodeSet> map, string key, UiNode node)
    {
        if (!map.TryGetValue(key, out var set)) return;
        set.Remove(node);
        if (set.Count == 0) map.Remove(key);
    }
}
