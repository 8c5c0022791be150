using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// The search: a click into the search field builds the index of the items the user may see; a query
/// then lists the items whose name it matches as tiles, in catalogue order, liked as their items are, and
/// under them the documents whose text holds its words (<see cref="DocumentMatches"/>). A query of fewer
/// than <see cref="Shortest"/> characters clears the results and says so.
/// </summary>
public sealed class onClickFind : NodeScript, IClickHandler
{
    private const string Source = "RECHERCHE";
    /// <summary>Position in <see cref="Ref"/>.</summary>
    private const int ResultList = 0;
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
    /// <summary>The results panel's scroll view, back to its top for each search.</summary>
    public UiNode? Results;
    /// <summary>« Dans les documents »: the section, its line (progress, count) and its tiles.</summary>
    public UiNode? DocumentsPart;
    public TextLabel? DocumentsStatus;
    public UiNode? DocumentsList;
    private SearchIndex? index;
    private DocumentMatches? documents;

    protected override void OnStart()
    {
        if (Stage.Services.Documents is not { } text || DocumentsList is null) return;
        documents = new DocumentMatches(text, DocumentsPart!, DocumentsStatus!, DocumentsList, instance!, Source);
        text.Updated += () => documents.Refresh(CurrentIndex(), Likes());
    }

    /// <summary>The indexing's progress, while it runs.</summary>
    protected override void OnFrame() => documents?.ShowProgress();

    /// <summary>Builds the index at the first click; later clicks leave it.</summary>
    public void OnClick(UiNode hit)
    {
        if (index is null && hit.Name == NameBt) index = BuildIndex();
    }

    /// <summary>A query from the field or the button: searched when long enough, else the results go and the panel says how long it must be.</summary>
    public void Ask(string query)
    {
        if (query.Length >= Shortest)
        {
            appFav(query);
            return;
        }
        Clear();
        documents?.Show(null, index, Likes());
        if (Status is not null) Status.Text = SearchTexts.TooShort;
        if (Control is not null) PanelButton.Current(Control, SearchTexts.Trail(""));
    }

    /// <summary>Lists the items matching <paramref name="rch"/>; nothing happens before the index exists.</summary>
    public void appFav(string rch)
    {
        var liked = Likes();
        if (CurrentIndex() is not { } searched) return;
        Clear();
        var (found, cutShort) = searched.Find(SearchQuery.For(rch, QueryBudget));
        ItemTiles.Add(Ref[ResultList], instance!, [.. found.Select(ItemRecord.Of)], Source, tile => ItemTiles.ShowWhenListed(tile, liked, ConfigData.IsFavourite));
        if (Status is not null) Status.Text = SearchTexts.Outcome(rch, found.Count, cutShort);
        if (Control is not null) PanelButton.Current(Control, SearchTexts.Trail(rch));
        documents?.Show(rch, searched, liked);
    }

    private void Clear()
    {
        ItemTiles.Clear(Ref[ResultList]);
        if (Results is not null) ItemTiles.ScrollToStart(Results);
    }

    /// <summary>The index, built again when a resynchronisation or a sign-in replaced the catalogue or the user since; null before the first click.</summary>
    private SearchIndex? CurrentIndex()
    {
        if (index is not null && !index.IsFor(datafindIt!.Catalogue, datafindIt.userAuth)) index = BuildIndex();
        return index;
    }

    private Func<string, bool> Likes() => FindWithTag(Tags.MainUI)!.Get<favXMLData>()!.Likes();

    private SearchIndex BuildIndex() =>
        SearchIndex.Build(datafindIt!.Catalogue, datafindIt.userAuth, datafindIt.IsOpenMode ? null : datafindIt.AuthorisationFor);
}
