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
        ScrollToStart(list);
    }

    public static void ScrollToStart(UiNode view)
    {
        if (view.Get<ScrollView>() is { } scroll) scroll.Offset = System.Numerics.Vector2.Zero;
    }

    /// <summary>
    /// Adds a tile of <paramref name="template"/> filled from <paramref name="item"/> as the last child of
    /// <paramref name="list"/>, then <paramref name="marked"/> sets its toggles. A tile far from the screen is
    /// built when it comes near or when the tree is read, so both must depend only on what they captured now.
    /// </summary>
    /// <param name="source">Where the tile was listed from: a category name, "FAVORIS" or "RECHERCHE".</param>
    public static void Add(UiNode list, UiTemplate template, XmlNode item, string source, Action<ConfigData> marked)
    {
        var title = item.InnerText;
        list.AddLater(template, title, tile => marked(Fill(tile, item, title, source)));
    }

    private static ConfigData Fill(UiNode tile, XmlNode item, string title, string source)
    {
        var data = tile.Get<ConfigData>()!;
        data.ParOBJ[0].SetText(title);
        data.ParOBJ[1].SetText(item.Attr("type"));
        data.ParOBJ[2].SetText(item.Attr("date"));
        data.ParOBJ[3].SetText(source);
        tile.Get<B64ImgSV>()!.loadImage(item.Attr("stb"));
        var opening = tile.Get<OnClikDATA>()!;
        opening.Url = item.Attr("url");
        opening.TypeData = item.Attr("type");
        data.id = item.OuterMarkup;
        if (tile.Stage is { } stage) ShowMark(data, SyncState.Of(stage.Data).MarkOf(opening.Url));
        return data;
    }

    /// <summary>« Nouveau » or « Mis à jour » on the tile, or nothing.</summary>
    public static void ShowMark(ConfigData tile, string? mark)
    {
        if (tile.Nouveau is not { } node) return;
        node.SetActive(mark is not null);
        if (mark is not null) node.SetText(mark);
    }

    /// <summary>Shows the tile's <c>likeBT</c> control at <paramref name="control"/> when <paramref name="listed"/> holds its key.</summary>
    public static void ShowWhenListed(ConfigData tile, Func<string, bool> listed, int control)
    {
        if (listed(tile.id)) tile.likeBT[control].Show();
    }
}
