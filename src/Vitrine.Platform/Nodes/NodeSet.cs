namespace Vitrine.Platform.Nodes;

/// <summary>
/// The nodes of one name (or one tag) in the order they joined the tree, with removal in constant time:
/// a removed node leaves a hole, and the holes are squeezed out once they outnumber the nodes. Each node
/// keeps its own place in the set (<see cref="UiNode.NameSlot"/> or <see cref="UiNode.TagSlot"/>), so
/// removing the tiles of a large list costs nothing per tile beyond clearing its place.
/// </summary>
internal sealed class NodeSet(NodeSet.Place place)
{
    /// <summary>Which of the node's two places this set uses.</summary>
    public enum Place { Name, Tag }

    private readonly List<UiNode?> slots = new();

    public int Count { get; private set; }

    public void Add(UiNode node)
    {
        SetSlot(node, slots.Count);
        slots.Add(node);
        Count++;
    }

    public void Remove(UiNode node)
    {
        int slot = SlotOf(node);
        if (slot < 0 || slot >= slots.Count || slots[slot] != node) return;
        slots[slot] = null;
        SetSlot(node, -1);
        Count--;
        if (slots.Count > 16 && Count < slots.Count / 2) Squeeze();
    }

    /// <summary>The nodes in order; the set must not change while this runs.</summary>
    public IEnumerable<UiNode> Nodes()
    {
        foreach (var node in slots)
            if (node is not null) yield return node;
    }

    private void Squeeze()
    {
        int kept = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } node) continue;
            SetSlot(node, kept);
            slots[kept++] = node;
        }
        slots.RemoveRange(kept, slots.Count - kept);
    }

    private int SlotOf(UiNode node) => place == Place.Name ? node.NameSlot : node.TagSlot;

    private void SetSlot(UiNode node, int slot)
    {
        if (place == Place.Name) node.NameSlot = slot;
        else node.TagSlot = slot;
    }
}
