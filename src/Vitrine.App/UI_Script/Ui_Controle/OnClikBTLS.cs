using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// A tile's two-state toggle: its control "1" adds the tile's item to the favourites (or to the basket),
/// its control "2" removes it; the pair's shown states follow.
/// </summary>
public sealed class OnClikBTLS : NodeScript, IClickHandler
{
    private const string AddName = "1", RemoveName = "2";
    /// <summary>Positions in <see cref="REF"/>.</summary>
    private const int OutOfList = 0, InList = 1;

    /// <summary>[0] shown while the item is not in the list, [1] while it is.</summary>
    public UiNode[] REF = [];
    public ConfigData? Configs;
    /// <summary>True: the favourites; false: the share basket.</summary>
    public bool favs = true;

    public void OnClick(UiNode hit)
    {
        if (hit.Name == AddName) Switch(listed: true);
        else if (hit.Name == RemoveName) Switch(listed: false);
    }

    /// <summary>The pair's shown states follow only a change that was kept (a like that cannot be saved is not one).</summary>
    private void Switch(bool listed)
    {
        var main = Configs!.MainUI!;
        bool kept = true;
        if (favs)
        {
            var store = main.Get<favXMLData>()!;
            kept = listed ? store.AddsavFav(Configs.id) : store.RemovesavFav(Configs.id);
        }
        else
        {
            var basket = main.Get<PHPShare>()!;
            if (listed) basket.AddShare(Configs.id);
            else basket.RemoveShare(Configs.id);
        }
        if (!kept) return;
        REF[OutOfList].SetActive(!listed);
        REF[InList].SetActive(listed);
    }
}
