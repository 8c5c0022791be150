using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The one way item tiles are made, whichever list they go to (a category, the favourites, the search):
/// a clone of the tile template showing an item, named after its title, carrying the item's key.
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
    /// Adds a tile of <paramref name="template"/> for each of <paramref name="items"/>, in order, after the
    /// children of <paramref name="list"/>; <paramref name="marked"/> then sets each tile's toggles. A tile far
    /// from the screen is built when it comes near or when the tree is read, so both must depend only on what
    /// they captured now.
    /// </summary>
    /// <param name="source">Where the tiles were listed from: a category name, "FAVORIS" or "RECHERCHE".</param>
    public static void Add(UiNode list, UiTemplate template, IReadOnlyList<ItemRecord> items, string source, Action<ConfigData> marked) =>
        Grid(list).AddLater(template, items, item => item.Title, (tile, item) => marked(Fill(tile, item, source)));

    private static GridLayout Grid(UiNode list) =>
        list.Get<GridLayout>() ?? throw new InvalidOperationException($"La liste « {list.Name} » n'a pas de grille pour ses vignettes.");

    private static ConfigData Fill(UiNode tile, ItemRecord item, string source)
    {
        var data = tile.Get<ConfigData>()!;
        data.ParOBJ[ConfigData.TitleText].SetText(item.Title);
        data.ParOBJ[ConfigData.TypeText].SetText(item.Type);
        data.ParOBJ[ConfigData.DateText].SetText(item.Date);
        data.ParOBJ[ConfigData.SourceText].SetText(source);
        tile.Get<B64ImgSV>()!.loadImage(item.Stb);
        var opening = tile.Get<OnClikDATA>()!;
        opening.Url = item.Url;
        opening.TypeData = item.Type;
        data.id = item.Key;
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
