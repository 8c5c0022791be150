namespace Vitrine.Platform.Nodes;

/// <summary>
/// The children a grid (<see cref="GridLayout"/>) builds later, in order, the names and tags they may carry once
/// built, and which built ones lie near the screen. Some entries may be built ahead of their turn, for a view far
/// down the list: such a child sits after the built prefix in the grid node's children, at the cell its entry stands for.
/// </summary>
internal sealed class LaterChildren
{
    /// <param name="Fill">Fills the child from <paramref name="Item"/>: one delegate for a whole list, not one an entry.</param>
    /// <param name="StartPass">The stage's start pass when it was added: once another has run, the tile starts as soon as it is built.</param>
    /// <param name="Ahead">The child already built for this entry ahead of its turn, if any.</param>
    internal readonly record struct Entry(UiTemplate Template, string Name, Action<UiNode, object> Fill, object Item, long StartPass, UiNode? Ahead = null);

    private readonly List<Entry> entries = new();
    private int next;
    /// <summary>The children built ahead, each with the place of its entry.</summary>
    private readonly Dictionary<UiNode, int> ahead = new();
    /// <summary>Every name given and every name and tag of the templates used; kept when entries are built or dropped
    /// (a name too many only builds what would have been built anyway).</summary>
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private readonly HashSet<string> tags = new(StringComparer.Ordinal);
    private readonly HashSet<UiTemplate> templates = new();

    /// <summary>Entries not yet in the built prefix, those built ahead included.</summary>
    public int Count => entries.Count - next;

    public int AheadCount => ahead.Count;

    /// <summary>The children found near the screen at the last look, and how many were built then.</summary>
    public (int From, int To, int Built) Near;

    public void Add<T>(UiTemplate template, IReadOnlyList<T> items, Func<T, string> nameOf, Action<UiNode, object> fill, long startPass)
        where T : class
    {
        entries.EnsureCapacity(entries.Count + items.Count);
        names.EnsureCapacity(names.Count + items.Count);
        foreach (var item in items)
        {
            var name = nameOf(item);
            entries.Add(new Entry(template, name, fill, item, startPass));
            names.Add(name);
        }
        if (templates.Add(template)) Collect(template.Root);
    }

    public bool TryTake(out Entry entry)
    {
        if (next == entries.Count)
        {
            entry = default;
            return false;
        }
        entry = entries[next];
        entries[next++] = default;
        return true;
    }

    /// <summary>Keeps the first <paramref name="count"/> waiting entries; those kept must not have been built ahead.</summary>
    public void KeepFirst(int count)
    {
        int keep = next + count;
        if (keep < entries.Count) entries.RemoveRange(keep, entries.Count - keep);
        ahead.Clear();
    }

    /// <summary>The waiting entry <paramref name="offset"/> places after the built prefix (null beyond the list).</summary>
    public Entry? Waiting(int offset) => offset >= 0 && offset < Count ? entries[next + offset] : null;

    public void MarkAhead(int offset, UiNode child)
    {
        entries[next + offset] = entries[next + offset] with { Ahead = child };
        ahead[child] = next + offset;
    }

    public void ForgetAhead(UiNode child) => ahead.Remove(child);

    public bool IsAhead(UiNode child) => ahead.ContainsKey(child);

    /// <summary>How many places after the built prefix the child built ahead stands.</summary>
    public int OffsetOf(UiNode child) => ahead[child] - next;

    public bool MayHold(string? name, string? tag) => Count > 0 &&
        ((name is not null && names.Contains(name)) || (tag is not null && tags.Contains(tag)));

    private void Collect(UiNode node)
    {
        names.Add(node.Name);
        if (node.Tag is not null) tags.Add(node.Tag);
        foreach (var child in node.BuiltChildren) Collect(child);
    }
}
