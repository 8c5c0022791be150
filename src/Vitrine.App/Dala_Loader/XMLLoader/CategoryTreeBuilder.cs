using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// Clones the category nodes of one top-level category under the tree's container, depth first: the category,
/// its first sub-category, that one's sub-categories, the next sub-category, and so on. Each category is
/// the record its positional selection ("/xml/meta/cat[k]/cat_sub[i]") gives, found in one walk. Each category
/// keeps its items as packed by <paramref name="reading"/>, so that the document can go once the tree is built.
/// </summary>
internal sealed class CategoryTreeBuilder(CategoryTreeSetup setup, CatalogueReading reading)
{
    public CategoryTreeBuilder(XmlDataConstructMono catalogue, CatalogueReading reading) : this(CategoryTreeSetup.For(catalogue), reading) { }

    /// <summary>The top-level categories, "/xml/meta/cat[k]" for k from 1 to the count of "/xml/meta/cat".</summary>
    public static IReadOnlyList<XmlRecord> TopLevel(XmlTree document) => XmlRecord.Of(document, "xml", "meta", "cat");

    public void BuildTop(XmlRecord category)
    {
        var (top, config) = Clone(0);
        BuildBranch(top, config, category, []);
    }

    /// <summary>A first- or second-level category: its sub-categories get nodes of the next level.</summary>
    private void BuildBranch(UiNode node, ConfigCat config, XmlRecord category, string[] parents)
    {
        var subs = category.Records("cat_sub");
        config.OpenCat = new UiNode[subs.Count];
        config.Items = ItemsOf(category);
        NameAfter(node, config, category);
        string[] path = [.. parents, node.Name];
        WireButtons(node, path);
        if (subs.Count == 0) config.ParOBJ[ConfigCat.Arrow].Hide();
        for (int i = 0; i < subs.Count; i++)
        {
            var (sub, subConfig) = Clone(path.Length);
            config.OpenCat[i] = sub;
            sub.Hide();
            if (path.Length == 1) BuildBranch(sub, subConfig, subs[i], path);
            else BuildLeaf(sub, subConfig, subs[i], path);
        }
    }

    /// <summary>A third-level category: no sub-categories; its list and arrow stay as the template has them.</summary>
    private void BuildLeaf(UiNode node, ConfigCat config, XmlRecord category, string[] parents)
    {
        NameAfter(node, config, category);
        config.Items = ItemsOf(category);
        WireButtons(node, [.. parents, node.Name]);
    }

    /// <summary>The category's items, read at each click: nothing is copied.</summary>
    private IReadOnlyList<PackedElement> ItemsOf(XmlRecord category) => reading.ItemsOf(category.Children("data"));

    private (UiNode, ConfigCat) Clone(int level)
    {
        var node = setup.Container.Clone(setup.Templates[level]);
        return (node, node.Get<ConfigCat>()!);
    }

    private static void NameAfter(UiNode node, ConfigCat config, XmlRecord category)
    {
        var name = category.Attr("name");
        config.ParOBJ[ConfigCat.NameLabel].SetText(name);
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
