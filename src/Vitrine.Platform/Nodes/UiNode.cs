namespace Vitrine.Platform.Nodes;

/// <summary>
/// An element of the UI tree: name, tag, own shown flag, ordered children, and the parts and scripts
/// attached to it. A node belongs to at most one <see cref="Stage"/>; template nodes belong to none.
/// Children keep the order they were added in, which is the order they are drawn in (later ones on top);
/// a destroyed node leaves the tree for good with its subtree. Like the whole tree, UI thread only.
/// </summary>
public sealed partial class UiNode
{
    private readonly List<UiNode> children = new();
    private readonly List<NodeComponent> components = new();
    private string name;
    private string? tag;

    public UiNode(string name) => this.name = name;

    /// <summary>This node's places in the stage's sets of nodes by name and by tag (-1: in none).</summary>
    internal int NameSlot = -1, TagSlot = -1;

    public string Name
    {
        get => name;
        set { Stage?.Index.Rename(this, name, value); name = value; }
    }
    public string? Tag
    {
        get => tag;
        set { Stage?.Index.Retag(this, tag, value); tag = value; }
    }

    public bool ActiveSelf { get; private set; } = true;
    public UiNode? Parent { get; private set; }
    public Stage? Stage { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Every child, those built later included (reading them builds them: see <see cref="GridLayout.AddLater"/>).</summary>
    public IReadOnlyList<UiNode> Children
    {
        get { LaterGrid?.BuildAll(); return children; }
    }

    /// <summary>The children made so far, not counting those still to be built later.</summary>
    public IReadOnlyList<UiNode> BuiltChildren => children;

    /// <summary>Children still to be built (0 also when the node builds nothing later).</summary>
    public int LaterCount => LaterGrid?.LaterCount ?? 0;

    /// <summary>The node's grid while it has children still to build, which reading or growing the children builds first.</summary>
    internal GridLayout? LaterGrid { get; set; }

    public IReadOnlyList<NodeComponent> Components => components;
    public int ChildCount => Children.Count;
    public UiNode GetChild(int index) => Children[index];

    /// <summary>Shown in the tree: this node and every ancestor shown, and attached to a stage.</summary>
    public bool IsShownInTree
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.ActiveSelf || n.IsDestroyed) return false;
            return Stage is not null;
        }
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    public void SetActive(bool shown)
    {
        if (ActiveSelf == shown) return;
        ActiveSelf = shown;
        MarkLayoutDirty();
        if (shown && IsShownInTree) Stage!.Starts.Shown(this);
    }

    /// <summary>Moves this node under <paramref name="parent"/>, as its last child.</summary>
    public void SetParent(UiNode parent)
    {
        if (parent == this || parent.IsDescendantOf(this))
            throw new InvalidOperationException($"Le nœud « {Name} » ne peut pas devenir son propre descendant.");
        Parent?.RemoveChild(this);
        Parent?.MarkLayoutDirty();
        parent.AddChildLast(this);
    }

    public bool IsDescendantOf(UiNode ancestor)
    {
        for (var n = Parent; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Clones the template's subtree as the last child of this node and returns the copy.</summary>
    public UiNode Clone(UiTemplate template) => Instantiate(template.Root);

    /// <summary>Copies any subtree (template or live) as the last child of this node.</summary>
    public UiNode Instantiate(UiNode source)
    {
        var copy = NodeCloner.Clone(source);
        AddChildLast(copy);
        return copy;
    }

    internal void AddChildLast(UiNode child)
    {
        LaterGrid?.BuildAll();
        AddBuiltChild(child, children.Count);
    }

    internal void AddBuiltChild(UiNode child, int at)
    {
        child.Parent = this;
        children.Insert(at, child);
        MarkLayoutDirty();
        child.AttachTo(Stage);
        if (Stage is not null && child.IsShownInTree) Stage.Starts.Shown(child);
    }

    /// <summary>Removes this node and its subtree from the tree for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Parent?.RemoveChild(this);
        Parent?.MarkLayoutDirty();
        Parent = null;
        MarkDestroyed();
    }

    /// <summary>Lists are emptied from their end (see <see cref="DestroyChildrenFrom"/>): searching from there finds the child at once.</summary>
    private void RemoveChild(UiNode child)
    {
        // A child built ahead leaves a list whose order a reader could then see: put every child in its place.
        if (LaterGrid is { } grid && grid.IsAhead(child)) grid.BuildAll();
        int index = children.LastIndexOf(child);
        if (index >= 0) children.RemoveAt(index);
    }

    /// <summary>Moves a child to position <paramref name="at"/> (a child built ahead taking its place).</summary>
    internal void MoveChild(UiNode child, int at)
    {
        children.RemoveAt(children.LastIndexOf(child));
        children.Insert(at, child);
    }

    /// <summary>Destroys the children from <paramref name="from"/> on; the count is taken once, first.</summary>
    public void DestroyChildrenFrom(int from)
    {
        LaterGrid?.DropFrom(from);
        int count = children.Count;
        for (int i = count - 1; i >= from; i--) children[i].Destroy();
    }

    private void MarkDestroyed()
    {
        foreach (var child in children) child.MarkDestroyed();
        foreach (var component in components) component.OnDestroyed();
        Stage?.Index.Remove(this);
        Stage = null;
        IsDestroyed = true;
    }

    internal void AttachTo(Stage? stage)
    {
        if (Stage == stage) return;
        Stage?.Index.Remove(this);
        if (LaterGrid is { } grid) Stage?.Later.Remove(grid);
        Stage = stage;
        stage?.Index.Add(this);
        if (LaterGrid is { } same) stage?.Later.Add(same);
        foreach (var child in children) child.AttachTo(stage);
    }

    public T Add<T>(T component) where T : NodeComponent
    {
        component.Node = this;
        components.Add(component);
        Stage?.Index.AddComponent(component);
        if (Stage is not null && component is NodeScript && IsShownInTree) Stage.Starts.Shown(this);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match) return match;
        return null;
    }

    public NodeComponent? Get(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public IEnumerable<T> GetAll<T>() where T : class => components.OfType<T>();

    /// <summary>The path of names from the root, for messages.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    public override string ToString() => Path;
}
