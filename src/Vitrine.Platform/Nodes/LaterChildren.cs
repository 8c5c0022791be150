namespace Vitrine.Platform.Nodes;

/// <summary>The children a node builds later, in order, the names and tags they may carry once built, and which built ones lie near the screen.</summary>
internal sealed class LaterChildren
{
    /// <param name="StartPass">The stage's start pass when it was added: once another has run, the tile starts as soon as it is built.</param>
    internal readonly record struct Entry(UiTemplate Template, string Name, Action<UiNode> Fill, long StartPass);

    private readonly List<Entry> entries = new();
    private int next;
    /// <summary>Every name given and every name and tag of the templates used; kept when entries are built or dropped
    /// (a name too many only builds what would have been built anyway).</summary>
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private readonly HashSet<string> tags = new(StringComparer.Ordinal);
    private readonly HashSet<UiTemplate> templates = new();

    public int Count => entries.Count - next;

    /// <summary>The children found near the screen at the last look, and how many were built then.</summary>
    public (int From, int To, int Built) Near;

    public void Add(UiTemplate template, string name, Action<UiNode> fill, long startPass)
    {
        entries.Add(new Entry(template, name, fill, startPass));
        names.Add(name);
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

    /// <summary>Keeps the first <paramref name="count"/> waiting entries.</summary>
    public void KeepFirst(int count)
    {
        int keep = next + count;
        if (keep < entries.Count) entries.RemoveRange(keep, entries.Count - keep);
    }

    public bool MayHold(string? name, string? tag) => Count > 0 &&
        ((name is not null && names.Contains(name)) || (tag is not null && tags.Contains(tag)));

    private void Collect(UiNode node)
    {
        names.Add(node.Name);
        if (node.Tag is not null) tags.Add(node.Tag);
        foreach (var child in node.BuiltChildren) Collect(child);
    }
}
