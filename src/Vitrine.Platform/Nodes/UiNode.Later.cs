using Vitrine.Platform.Layout;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Children made only when needed: a grid of ten thousand tiles builds those near the screen, and the
/// rest when the list scrolls to them or when anything reads the tree.
/// <list type="bullet">
/// <item>they are built in the order they were added, after the children already built;</item>
/// <item>reading the children, adding another child, or finding a node by a name or tag they may carry
///   builds them all first, so what is read is the tree as if they had been built at once;</item>
/// <item>the grid counts them for its size (one cell each), so the scroll range is the whole list's;</item>
/// <item>drawing, input and layout read <see cref="BuiltChildren"/> and build nothing.</item>
/// </list>
/// </summary>
public sealed partial class UiNode
{
    private LaterChildren? later;

    /// <summary>The children made so far, not counting those still to be built later.</summary>
    public IReadOnlyList<UiNode> BuiltChildren => children;

    /// <summary>Children still to be built (0 also when the list builds nothing later).</summary>
    public int LaterCount => later?.Count ?? 0;

    /// <summary>
    /// Adds a clone of <paramref name="template"/> named <paramref name="name"/> as the last child, filled by
    /// <paramref name="fill"/>. In a grid of a laid-out stage it is built when it comes near the screen or
    /// when the tree is read; elsewhere at once. <paramref name="fill"/> must depend only on what it captured.
    /// </summary>
    public void AddLater(UiTemplate template, string name, Action<UiNode> fill)
    {
        if (Stage is not { LaidOut: true } || Get<GridLayout>() is null)
        {
            if (later is not null) BuildLater(int.MaxValue);
            Build(template, name, fill);
            return;
        }
        if (later is null)
        {
            later = new LaterChildren();
            Stage.AddLaterList(this);
        }
        later.Add(template, name, fill, Stage.StartPasses);
        MarkLayoutDirty();
    }

    /// <summary>Builds waiting children until <paramref name="count"/> children are built; true when any was.</summary>
    public bool BuildLater(int count)
    {
        bool built = false;
        using var _ = Stage?.Tasks.Enter();
        while (later is not null && children.Count < count && later.TryTake(out var next))
        {
            // Built outside the call that asked for it: a failure is logged as a script hook's would be.
            try
            {
                var tile = Build(next.Template, next.Name, next.Fill);
                if (Stage is { } stage && stage.StartPasses > next.StartPass) stage.StartNow(tile);
            }
            catch (Exception e) { Stage?.Log.Write($"« {next.Name} » : échec de la construction : {e.GetType().Name}: {e.Message}"); }
            built = true;
        }
        return built;
    }

    /// <summary>Whether a child still to be built may carry this name or this tag.</summary>
    internal bool LaterMayHold(string? name, string? tag) => later is not null && later.MayHold(name, tag);

    private UiNode Build(UiTemplate template, string name, Action<UiNode> fill)
    {
        var tile = NodeCloner.Clone(template.Root);
        tile.name = name;
        AddBuiltChild(tile);
        fill(tile);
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
        Stage?.RemoveLaterList(this);
        MarkLayoutDirty();
    }

    /// <summary>Drops the waiting children from position <paramref name="from"/> of the whole list on; emptied, the list is an ordinary node again.</summary>
    private void DropLaterFrom(int from)
    {
        if (later is null) return;
        if (from == 0) DropLater();
        else
        {
            later.KeepFirst(Math.Max(0, from - children.Count));
            MarkLayoutDirty();
        }
    }

    /// <summary>What the list builds later, and which of its children lie near the screen.</summary>
    internal LaterChildren? Later => later;
}
