using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>A category node's data (items, sub-category nodes, parts) and the filling of the item list.</summary>
public sealed class ConfigCat : NodeScript
{
    /// <summary>Positions in <see cref="ParOBJ"/>.</summary>
    public const int NameLabel = 0, Arrow = 1;

    /// <summary>[0] the node whose label shows the name, [1] the open/closed arrow.</summary>
    public UiNode[] ParOBJ = [];
    /// <summary>The direct sub-category nodes, in document order.</summary>
    public UiNode[] OpenCat = [];
    /// <summary>The item tile template.</summary>
    public UiTemplate? instance;
    /// <summary>The category's items in the catalogue, in order: set by the builder, read at each click.</summary>
    public IReadOnlyList<PackedElement> Items = [];

    /// <summary>Replaces the item list's tiles with one tile per item of this category, liked or in the basket as listed.</summary>
    public void readDATA()
    {
        FindWithTag(Tags.ItemList)!.DestroyChildrenFrom(0);
        var main = FindWithTag(Tags.MainUI)!;
        var list = main.Get<XmlDataConstructMono>()!.Container[XmlDataConstructMono.ContainerSlot.ItemList];
        var source = Node.Get<OnClikBT>()!.NameBt;
        var liked = main.Get<favXMLData>()!.Likes();
        var inBasket = main.Get<PHPShare>()!.share.ToHashSet();
        Action<ConfigData> marked = tile =>
        {
            ItemTiles.ShowWhenListed(tile, liked, ConfigData.IsFavourite);
            ItemTiles.ShowWhenListed(tile, inBasket.Contains, ConfigData.InBasket);
        };
        ItemTiles.Add(list, instance!, [.. Items.Select(ItemRecord.InCategory)], source, marked);
    }
}
