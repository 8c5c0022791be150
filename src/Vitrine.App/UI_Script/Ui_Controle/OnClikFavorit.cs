using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The favourites button: opens the favourites panel and rebuilds its tiles from "/fav.xml", each in its
/// liked state, oldest first; the button takes its highlight colour and the trail names the panel.
/// </summary>
public sealed class OnClikFavorit : NodeScript, IClickHandler
{
    private const string Source = "FAVORIS";
    /// <summary>Positions in <see cref="Ref"/>.</summary>
    private const int Panel = 0, TileList = 1;

    public string NameBt = "";
    /// <summary>The item tile template.</summary>
    public UiTemplate? instance;
    /// <summary>[0] the favourites panel, [1] the node that holds its tiles.</summary>
    public UiNode[] Ref = [];
    /// <summary>Shown while the panel lists no tile.</summary>
    public UiNode? Empty;
    /// <summary>The panel's name on the trail.</summary>
    public string Trail = "";

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBt) appFav();
    }

    public void appFav()
    {
        Ref[Panel].Show();
        ItemTiles.Clear(Ref[TileList]);
        PanelButton.Current(Node, Trail);
        var stored = favXMLData.ReadFile(Stage.Data, out _)?.SelectAll("/xml/data") ?? [];
        ItemTiles.Add(Ref[TileList], instance!, [.. stored.Select(ItemRecord.Of)], Source, tile =>
        {
            tile.likeBT[ConfigData.AddFavourite].Hide();
            tile.likeBT[ConfigData.IsFavourite].Show();
        });
        Empty?.SetActive(stored.Count == 0);
    }
}
