namespace Vitrine.Platform.Nodes;

/// <summary>The stage's lookup tables: nodes by name and by tag, and scripts with a frame hook.</summary>
internal sealed class NodeIndex
{
    private readonly Dictionary<string, List<UiNode>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<UiNode>> byTag = new(StringComparer.Ordinal);
    private readonly HashSet<NodeScript> framed = new();
    private readonly List<NodeScript> framedInOrder = new();
    private NodeScript[]? framedSnapshot;

    public void Add(UiNode node)
    {
        AddTo(byName, node.Name, node);
        if (node.Tag is not null) AddTo(byTag, node.Tag, node);
        foreach (var c in node.Components) AddComponent(c);
    }

    public void Remove(UiNode node)
    {
        RemoveFrom(byName, node.Name, node);
        if (node.Tag is not null) RemoveFrom(byTag, node.Tag, node);
        foreach (var c in node.Components)
            if (c is NodeScript s && framed.Remove(s)) { framedInOrder.Remove(s); framedSnapshot = null; }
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
        AddTo(byName, newName, node);
    }

    public void Retag(UiNode node, string? oldTag, string? newTag)
    {
        if (oldTag is not null) RemoveFrom(byTag, oldTag, node);
        if (newTag is not null) AddTo(byTag, newTag, node);
    }

    public IReadOnlyList<UiNode> Named(string name) => byName.TryGetValue(name, out var l) ? l : Array.Empty<UiNode>();
    public IReadOnlyList<UiNode> Tagged(string tag) => byTag.TryGetValue(tag, out var l) ? l : Array.Empty<UiNode>();

    /// <summary>Scripts with a frame hook, as a list that stays stable while hooks change the tree.</summary>
    public NodeScript[] FramedScripts => framedSnapshot ??= framedInOrder.ToArray();

    private static void AddTo(Dictionary<string, List<UiNode>> map, string key, UiNode node)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<UiNode>();
        list.Add(node);
    }

    private static void RemoveFrom(Dictionary<string, List<UiNode>> map, string key, UiNode node)
    {
        if (map.TryGetValue(key, out var list) && list.Remove(node) && list.Count == 0) map.Remove(key);
    }
}
