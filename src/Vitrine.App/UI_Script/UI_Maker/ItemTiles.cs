using System.Xml;
using Vitrine.Platform.Layout;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The one way item tiles are made, whichever list they go to (a category, the favourites, the search):
/// a clone of the tile template showing an item element, named after its title, carrying the element's
/// markup as its item key.
/// </summary>
public static class ItemTiles
{
    /// <summary>Removes the tiles of a list and scrolls it back to its start, for a new set of tiles.</summary>
    public static void Clear(UiNode list)
    {
        list.DestroyChildrenFrom(0);
        if (list.Get<ScrollView>() is { } scroll) scroll.Offset = System.Numerics.Vector2.Zero;
    }

    /// <summary>Clones <paramref name="template"/> as the last child of <paramref name="list"/> and fills it from <paramref name="item"/>.</summary>
    /// <param name="source">Where the tile was listed from: a category name, "FAVORIS" or "RECHERCHE".</param>
    public static ConfigData Add(UiNode list, UiTemplate template, XmlNode item, string source)
    {
        var tile = list.Clone(template);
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
        return data;
    }

    /// <summary>Shows the tile's <c>likeBT</c> control at <paramref name="control"/> when its key is one of <paramref name="keys"/>.</summary>
    public static void ShowWhenListed(ConfigData tile, IReadOnlySet<string> keys, int control)
    {
        if (keys.Contains(tile.id)) tile.likeBT[control].Show();
    }
}
