using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// The search: a click into the search field builds the index of the items the user may see; a query
/// then lists the items whose name it matches as tiles, in catalogue order, liked as their items are. A query
/// of fewer than <see cref="Shortest"/> characters lists nothing and says so.
/// </summary>
public sealed class onClickFind : NodeScript, IClickHandler
{
    private const string Source = "RECHERCHE";
    /// <summary>The time one query may take over the whole index.</summary>
    public static readonly TimeSpan QueryBudget = TimeSpan.FromSeconds(1);
    /// <summary>The shortest query searched, from the field or the button alike.</summary>
    public const int Shortest = 3;

    /// <summary>The main catalogue builder: its catalogue and signed-in user.</summary>
    public XmlDataConstructMono? datafindIt;
    public string NameBt = "";
    /// <summary>The item tile template.</summary>
    public UiTemplate? instance;
    /// <summary>[0] the node that holds the result tiles.</summary>
    public UiNode[] Ref = [];
    /// <summary>Says how many items were found, or that none was.</summary>
    public TextLabel? Status;
    /// <summary>The control highlighted while the results show.</summary>
    public UiNode? Control;
    private SearchIndex? index;

    /// <summary>Builds the index at the first click; later clicks leave it.</summary>
    public void OnClick(UiNode hit)
    {
        if (index is null && hit.Name == NameBt) index = BuildIndex();
    }

    /// <summary>A query from the field or the button: searched when long enough, else the panel says how long it must be.</summary>
    public void Ask(string query)
    {
        if (query.Length >= Shortest)
        {
            appFav(query);
            return;
        }
        ItemTiles.Clear(Ref[0]);
        if (Status is not null) Status.Text = SearchTexts.TooShort;
        if (Control is not null) PanelButton.Current(Control, SearchTexts.Trail(""));
    }

    /// <summary>Lists the items matching <paramref name="rch"/>; nothing happens before the index exists.</summary>
    public void appFav(string rch)
    {
        var liked = FindWithTag(Tags.MainUI)!.Get<favXMLData>()!.Likes();
        if (index is null) return;
        // A resynchronisation that rebuilt the catalogue since: search the new one.
        if (!index.IsFor(datafindIt!.XmlShema, datafindIt.userAuth)) index = BuildIndex();
        ItemTiles.Clear(Ref[0]);
        var (found, cutShort) = index.Find(SearchQuery.For(rch, QueryBudget));
        foreach (var item in found)
            ItemTiles.Add(Ref[0], instance!, item, Source, tile => ItemTiles.ShowWhenListed(tile, liked, ConfigData.IsFavourite));
        if (Status is not null) Status.Text = SearchTexts.Outcome(rch, found.Count, cutShort);
        if (Control is not null) PanelButton.Current(Control, SearchTexts.Trail(rch));
    }

    private SearchIndex BuildIndex() => SearchIndex.Build(datafindIt!.XmlShema, datafindIt.userAuth, datafindIt.AuthorisationFor);
}
