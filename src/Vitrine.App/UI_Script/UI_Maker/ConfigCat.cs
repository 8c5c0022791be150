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

    /// <summary>Replaces the item list's tiles with one tile per item of this category.</summary>
    public void readDATA()
    {
        FindWithTag(Tags.ItemList)!.DestroyChildrenFrom(0);
        var list = FindWithTag(Tags.MainUI)!.Get<XmlDataConstructMono>()!.Container[1];
        var source = Node.Get<OnClikBT>()!.NameBt;
        foreach (var item in XmlRecord.Of(XmlNds, "xml", "data")) AddTile(list, item.First!, source);
    }

    private void AddTile(UiNode list, System.Xml.XmlNode item, string source)
    {
        var tile = list.Clone(instance!);
        var data = tile.Get<ConfigData>()!;
        data.ParOBJ[0].SetText(item.InnerText);
        data.ParOBJ[1].SetText(item.Attr("type"));
        data.ParOBJ[2].SetText(item.Attr("date"));
        data.ParOBJ[3].SetText(source);
        tile.Name = item.InnerText;
        tile.Get<B64ImgSV>()!.loadImage(item.Attr("stb"));
        var opening = tile.Get<OnClikDATA>()!;
        opening.Url = item.Attr("url");
        opening.TypeData = item.Attr("type");
        data.id = item.OuterMarkup;
    }
}
