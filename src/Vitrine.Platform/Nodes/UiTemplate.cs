namespace Vitrine.Platform.Nodes;

/// <summary>
/// An authored subtree kept outside the live tree and cloned at run time. Its nodes belong to no stage, so its
/// scripts never start; each clone is a copy of its own, which changing the template afterwards does not reach.
/// </summary>
public sealed class UiTemplate
{
    public UiTemplate(string name, UiNode root)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(root);
        Name = name;
        Root = root;
    }

    public string Name { get; }
    public UiNode Root { get; }
    public override string ToString() => $"template {Name}";
}
