namespace Vitrine.Platform.Nodes;

/// <summary>
/// Children made only when needed: a grid of ten thousand tiles builds those near the screen, and the
/// rest when the list scrolls to them or when anything reads the tree.
/// <list type="bullet">
/// <item>they are built in the order they were added, after the children already built;</item>
/// <item>reading the children, adding another child, or finding a node by a name or tag they may carry
///   builds them all first, so what is read is the tree as if they had been built at once;</item>
/// <item>the grid counts them for its size (one cell each), so the scroll range is the whole list's;</item>
/// <item>drawing, input and layout read <see cref="BuiltChildren"/> and build nothing;</item>
/// <item>a view far below the built ones (a jump down the list) gets its children built ahead of their turn:
///   they follow the built prefix in <see cref="BuiltChildren"/>, each laid out at its own cell, and take their
///   places, joining the node index anew, as soon as the prefix reaches them, so that whoever reads the tree
///   finds it, index order included, as if they had been built in order.</item>
/// </list>
/// </summary>
public sealed partial class UiNode
{
    private LaterChildren? later;

    /// <summary>The children made so far, not counting those still to be built later.</summary>
    public IReadOnlyList<UiNode> BuiltChildren => children;

    /// <summary>Children still to be built (0 also when the list builds nothing later).</summary>
    public int LaterCount => later is null ? 0 : later.Count - later.AheadCount;

    /// <summary>The built children that are in their places: all of them but those built ahead.</summary>
    internal int PrefixCount => children.Count - (later?.AheadCount ?? 0);

    /// <summary>
    /// Adds, for each of <paramref name="items"/> in order, a clone of <paramref name="template"/> named
    /// <paramref name="nameOf"/> the item as the last child, filled by <paramref name="fill"/> from the item.
    /// In a grid of a laid-out stage each is built when it comes near the screen or when the tree is read;
    /// elsewhere at once. <paramref name="fill"/> must depend only on the item and what it captured.
    /// </summary>
    public void AddLater<T>(UiTemplate template, IReadOnlyList<T> items, Func<T, string> nameOf, Action<UiNode, T> fill) where T : class
    {
        Action<UiNode, object> fillEntry = (tile, item) => fill(tile, (T)item);
        if (Stage is not { Later.LaidOut: true } || Get<GridLayout>() is null)
        {
            if (later is not null) BuildLater(int.MaxValue);
            foreach (var item in items) Build(new LaterChildren.Entry(template, nameOf(item), fillEntry, item, 0));
            return;
        }
        if (later is null)
        {
            later = new LaterChildren();
            Stage.Later.Add(this);
        }
        later.Add(template, items, nameOf, fillEntry, Stage.Starts.Passes);
        MarkLayoutDirty();
    }

    /// <summary>Builds waiting children until <paramref name="count"/> children are in their places; true when any was.</summary>
    public bool BuildLater(int count)
    {
        bool built = false;
        using var _ = Stage?.Tasks.Enter();
        while (later is not null && PrefixCount < count && later.TryTake(out var next))
        {
            if (next.Ahead is { } tile) Place(tile);
            else BuildEntry(next, aheadOffset: -1);
            built = true;
        }
        return built;
    }

    /// <summary>
    /// Builds what is missing of the children at cells <paramref name="from"/> to <paramref name="to"/>: in order
    /// when the built prefix reaches <paramref name="from"/>, ahead of their turn otherwise. True when any was.
    /// </summary>
    internal bool BuildNear(int from, int to)
    {
        if (later is null || from <= PrefixCount) return BuildLater(to);
        bool built = false;
        using var _ = Stage?.Tasks.Enter();
        for (int cell = from; cell < to && later is not null; cell++)
        {
            // Read each time: a fill that reads the tree puts every child in its place.
            int offset = cell - PrefixCount;
            if (offset < 0 || later.Waiting(offset) is not { Ahead: null } entry) continue;
            BuildEntry(entry, offset);
            built = true;
        }
        return built;
    }

    /// <summary>Builds a waiting child, in its place or (<paramref name="aheadOffset"/> 0 or more) ahead of it.</summary>
    private void BuildEntry(LaterChildren.Entry next, int aheadOffset)
    {
        // Built outside the call that asked for it: a failure is logged as a script hook's would be.
        try
        {
            var tile = Build(next, aheadOffset);
            if (Stage is { } stage && stage.Starts.Passes > next.StartPass) stage.Starts.StartNow(tile);
        }
        catch (Exception e) { Stage?.Log.Write($"« {next.Name} » : échec de la construction : {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Moves a child built ahead to the end of the prefix, where it would have been built now.</summary>
    private void Place(UiNode tile)
    {
        int prefix = PrefixCount;
        later!.ForgetAhead(tile);
        children.RemoveAt(children.LastIndexOf(tile));
        children.Insert(prefix, tile);
        Stage?.Index.Rejoin(tile);
        MarkLayoutDirty();
    }

    /// <summary>Where a child built ahead is laid out: its cell, counted from the list's first child.</summary>
    internal int CellOfAhead(UiNode child) => PrefixCount + later!.OffsetOf(child);

    internal bool IsAhead(UiNode child) => later is not null && later.IsAhead(child);

    /// <summary>Whether a child still to be built may carry this name or this tag.</summary>
    internal bool LaterMayHold(string? name, string? tag) => later is not null && later.MayHold(name, tag);

    private UiNode Build(LaterChildren.Entry entry, int aheadOffset = -1)
    {
        var tile = NodeCloner.Clone(entry.Template.Root);
        tile.name = entry.Name;
        AddBuiltChild(tile, aheadOffset >= 0 ? children.Count : PrefixCount);
        if (aheadOffset >= 0) later!.MarkAhead(aheadOffset, tile);
        entry.Fill(tile, entry.Item);
        return tile;
    }

    private void BuildAllLater()
    {
        if (later is not null) BuildLater(int.MaxValue);
    }

    private void DropLater()
    {
        if (later is null) return;
        later = null;
        Stage?.Later.Remove(this);
        MarkLayoutDirty();
    }

    /// <summary>Drops the waiting children from position <paramref name="from"/> of the whole list on; emptied, the list is an ordinary node again.</summary>
    private void DropLaterFrom(int from)
    {
        if (later is null) return;
        if (from == 0) DropLater();
        else
        {
            // Children built ahead stand after the prefix: put those before the cut in their places first.
            if (later.AheadCount > 0) BuildLater(from);
            later.KeepFirst(Math.Max(0, from - PrefixCount));
            MarkLayoutDirty();
        }
    }

    /// <summary>What the list builds later, and which of its children lie near the screen.</summary>
    internal LaterChildren? Later => later;
}
