namespace Vitrine.Platform.Nodes;

/// <summary>An authored subtree kept outside the live tree and cloned at run time.</summary>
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
