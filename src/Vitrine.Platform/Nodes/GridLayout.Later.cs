namespace Vitrine.Platform.Nodes;

/// <summary>
/// Children made only when needed: a grid of ten thousand tiles builds those near the screen, and the
/// rest when the list scrolls to them or when anything reads the tree. The grid owns them; its node only has
/// them built before its children are read or grown, and the stage keeps the grids that have some.
/// <list type="bullet">
/// <item>they are built in the order they were added, after the children already built;</item>
/// <item>reading the node's children, adding another child, or finding a node by a name or tag they may carry
///   builds them all first, so what is read is the tree as if they had been built at once;</item>
/// <item>the grid counts them for its size (one cell each), so the scroll range is the whole list's;</item>
/// <item>drawing, input and layout read <see cref="UiNode.BuiltChildren"/> and build nothing;</item>
/// <item>a view far below the built ones (a jump down the list) gets its children built ahead of their turn:
///   they follow the built prefix in <see cref="UiNode.BuiltChildren"/>, each laid out at its own cell, and take
///   their places, joining the node index anew, as soon as the prefix reaches them, so that whoever reads the tree
///   finds it, index order included, as if they had been built in order;</item>
/// <item>a copy of the grid has none waiting: the copy of a subtree reads, and so builds, its children first.</item>
/// </list>
/// </summary>
public sealed partial class GridLayout : ICloneAware
{
    private LaterChildren? later;

    /// <summary>Children still to be built (0 also when the grid builds nothing later).</summary>
    public int LaterCount => later is null ? 0 : later.Count - later.AheadCount;

    /// <summary>The built children that are in their places: all of them but those built ahead.</summary>
    internal int PrefixCount => Node.BuiltChildren.Count - (later?.AheadCount ?? 0);

    /// <summary>
    /// Adds, for each of <paramref name="items"/> in order, a clone of <paramref name="template"/> named
    /// <paramref name="nameOf"/> the item as the last child of the grid's node, filled by <paramref name="fill"/>
    /// from the item. On a laid-out stage each is built when it comes near the screen or when the tree is read;
    /// elsewhere at once. <paramref name="fill"/> must depend only on the item and what it captured.
    /// </summary>
    public void AddLater<T>(UiTemplate template, IReadOnlyList<T> items, Func<T, string> nameOf, Action<UiNode, T> fill) where T : class
    {
        Action<UiNode, object> fillEntry = (tile, item) => fill(tile, (T)item);
        if (Node.Stage is not { Later.LaidOut: true } stage)
        {
            BuildAll();
            foreach (var item in items) Build(new LaterChildren.Entry(template, nameOf(item), fillEntry, item, 0));
            return;
        }
        if (later is null)
        {
            later = new LaterChildren();
            Node.LaterGrid = this;
            stage.Later.Add(this);
        }
        later.Add(template, items, nameOf, fillEntry, stage.Starts.Passes);
        Node.MarkLayoutDirty();
    }

    /// <summary>Builds waiting children until <paramref name="count"/> children are in their places; true when any was.</summary>
    internal bool BuildLater(int count)
    {
        bool built = false;
        using var _ = Node.Stage?.Tasks.Enter();
        while (later is not null && PrefixCount < count && later.TryTake(out var next))
        {
            if (next.Ahead is { } tile) Place(tile);
            else BuildEntry(next, aheadOffset: -1);
            built = true;
        }
        return built;
    }

    internal void BuildAll()
    {
        if (later is not null) BuildLater(int.MaxValue);
    }

    /// <summary>Builds a waiting child, in its place or (<paramref name="aheadOffset"/> 0 or more) ahead of it.</summary>
    private void BuildEntry(LaterChildren.Entry next, int aheadOffset)
    {
        // Built outside the call that asked for it: a failure is logged as a script hook's would be.
        try
        {
            var tile = Build(next, aheadOffset);
            if (Node.Stage is { } stage && stage.Starts.Passes > next.StartPass) stage.Starts.StartNow(tile);
        }
        catch (Exception e) { Node.Stage?.Log.Write($"« {next.Name} » : échec de la construction : {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Moves a child built ahead to the end of the prefix, where it would have been built now.</summary>
    private void Place(UiNode tile)
    {
        int prefix = PrefixCount;
        later!.ForgetAhead(tile);
        Node.MoveChild(tile, prefix);
        Node.Stage?.Index.Rejoin(tile);
        Node.MarkLayoutDirty();
    }

    /// <summary>Where a child built ahead is laid out: its cell, counted from the list's first child.</summary>
    internal int CellOfAhead(UiNode child) => PrefixCount + later!.OffsetOf(child);

    internal bool IsAhead(UiNode child) => later is not null && later.IsAhead(child);

    /// <summary>Whether a child still to be built may carry this name or this tag.</summary>
    internal bool MayHold(string? name, string? tag) => later is not null && later.MayHold(name, tag);

    private UiNode Build(LaterChildren.Entry entry, int aheadOffset = -1)
    {
        var tile = NodeCloner.Clone(entry.Template.Root);
        tile.Name = entry.Name;
        Node.AddBuiltChild(tile, aheadOffset >= 0 ? Node.BuiltChildren.Count : PrefixCount);
        if (aheadOffset >= 0) later!.MarkAhead(aheadOffset, tile);
        entry.Fill(tile, entry.Item);
        return tile;
    }

    /// <summary>Drops the waiting children from position <paramref name="from"/> of the whole list on; emptied, the grid builds nothing later.</summary>
    internal void DropFrom(int from)
    {
        if (later is null) return;
        if (from == 0) Drop();
        else
        {
            // Children built ahead stand after the prefix: put those before the cut in their places first.
            if (later.AheadCount > 0) BuildLater(from);
            later.KeepFirst(Math.Max(0, from - PrefixCount));
            Node.MarkLayoutDirty();
        }
    }

    private void Drop()
    {
        if (later is null) return;
        later = null;
        Node.LaterGrid = null;
        Node.Stage?.Later.Remove(this);
        Node.MarkLayoutDirty();
    }

    protected internal override void OnDestroyed() => Drop();

    /// <summary>The field copy shares the original's waiting children, which are the original's alone: the copy's
    /// children were all built before it was made.</summary>
    void ICloneAware.AfterClone(NodeComponent original) => later = null;
}
