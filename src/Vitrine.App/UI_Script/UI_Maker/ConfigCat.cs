using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>A category node's data (item document, sub-category nodes, parts) and the filling of the item list.</summary>
public sealed class ConfigCat : NodeScript
{
    /// <summary>[0] the node whose label shows the name, [1] the open/closed arrow.</summary>
    public UiNode[] ParOBJ = [];
    /// <summary>The direct sub-category nodes, in document order.</summary>
    public UiNode[] OpenCat = [];
    /// <summary>The item tile template.</summary>
    public UiTemplate? instance;
    public XmlTree XmlNds = Documents.Empty();

    /// <summary>Replaces the item list's tiles with one tile per item of this category, liked or in the basket as listed.</summary>
    public void readDATA()
    {
        FindWithTag(Tags.ItemList)!.DestroyChildrenFrom(0);
        var main = FindWithTag(Tags.MainUI)!;
        var list = main.Get<XmlDataConstructMono>()!.Container[1];
        var source = Node.Get<OnClikBT>()!.NameBt;
        var liked = main.Get<favXMLData>()!.Likes();
        var inBasket = main.Get<PHPShare>()!.share.ToHashSet();
        foreach (var item in XmlRecord.Of(XmlNds, "xml", "data"))
            ItemTiles.Add(list, instance!, item.First!, source, tile =>
            {
                ItemTiles.ShowWhenListed(tile, liked, ConfigData.IsFavourite);
                ItemTiles.ShowWhenListed(tile, inBasket.Contains, ConfigData.InBasket);
            });
    }
}
