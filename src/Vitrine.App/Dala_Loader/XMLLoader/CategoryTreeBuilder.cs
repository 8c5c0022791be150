using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// Clones the category nodes of one top-level category under the tree's container, depth first: the category,
/// its first sub-category, that one's sub-categories, the next sub-category, and so on. Records are
/// reached by position, so a category's selection is its position in the document.
/// </summary>
internal sealed class CategoryTreeBuilder(CategoryTreeSetup setup)
{
    public CategoryTreeBuilder(XmlDataConstructMono catalogue) : this(CategoryTreeSetup.For(catalogue)) { }

    private XmlTree Document => setup.Document;

    public void BuildTop(string selection)
    {
        var (top, config) = Clone(0);
        BuildBranch(top, config, selection, []);
    }

    /// <summary>A first- or second-level category: its sub-categories get nodes of the next level.</summary>
    private void BuildBranch(UiNode node, ConfigCat config, string selection, string[] parents)
    {
        int count = Document.Count(selection + "/cat_sub");
        config.OpenCat = new UiNode[count];
        config.XmlNds = setup.DataXml(Document.SelectAll(selection + "/data"));
        NameAfter(node, config, selection);
        string[] path = [.. parents, node.Name];
        WireButtons(node, path);
        if (count == 0) config.ParOBJ[1].Hide();
        for (int i = 1; i <= count; i++)
        {
            var (sub, subConfig) = Clone(path.Length);
            config.OpenCat[i - 1] = sub;
            sub.Hide();
            var subSelection = selection + "/cat_sub[" + i + "]";
            if (path.Length == 1) BuildBranch(sub, subConfig, subSelection, path);
            else BuildLeaf(sub, subConfig, subSelection, path);
        }
    }

    /// <summary>A third-level category: no sub-categories; its list and arrow stay as the template has them.</summary>
    private void BuildLeaf(UiNode node, ConfigCat config, string selection, string[] parents)
    {
        NameAfter(node, config, selection);
        config.XmlNds = setup.DataXml(Document.SelectAll(selection + "/data"));
        WireButtons(node, [.. parents, node.Name]);
    }

    private (UiNode, ConfigCat) Clone(int level)
    {
        var node = setup.Container.Clone(setup.Templates[level]);
        return (node, node.Get<ConfigCat>()!);
    }

    private void NameAfter(UiNode node, ConfigCat config, string selection)
    {
        var name = Document.SelectOne(selection)!.Attr("name");
        config.ParOBJ[0].SetText(name);
        node.Name = name;
    }

    /// <summary>The node's name is its action key; the path of names goes to the trail.</summary>
    private void WireButtons(UiNode node, string[] path)
    {
        var button = node.Get<OnClikBT>()!;
        button.NameBt = node.Name;
        button.NameOfAll = path;
        var sw = node.Get<clickSwitch>()!;
        sw.REFActive = setup.Active;
        sw.REFDesactive = setup.Inactive;
        sw.NameBTAction = node.Name;
    }
}
