using Vitrine.Platform.Documents;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// « Dans les documents »: the documents whose text holds the query's words, best first, each a tile of its
/// first item the user may see (the same index as the names), with the page and an excerpt, opening at that
/// page. The section shows while it has tiles or the indexing runs; it follows the index as each update ends.
/// </summary>
internal sealed class DocumentMatches(DocumentIndex text, UiNode part, TextLabel status, UiNode list, UiTemplate tile, string source)
{
    /// <summary>The best documents listed; the others are left to a narrower query.</summary>
    public const int Limit = 100;

    private string? query;

    /// <summary>Lists the documents for this query; null clears the section.</summary>
    public void Show(string? typed, SearchIndex? names, Func<string, bool> liked)
    {
        query = typed;
        ItemTiles.Clear(list);
        // Only the files of items the user may see are taken, so that others never crowd them out of the limit.
        var hits = typed is null || names is null ? [] : text.Find(typed, Limit, file => names.FirstWithFile(file) is not null);
        foreach (var hit in hits)
        {
            var item = names!.FirstWithFile(hit.Name)!.Value;
            ItemTiles.Add(list, tile, [ItemRecord.Of(item)], source, shown =>
            {
                ItemTiles.ShowWhenListed(shown, liked, ConfigData.IsFavourite);
                ShowExcerpt(shown, hit);
            });
        }
        status.Text = typed is null ? "" : SearchTexts.InDocuments(typed, hits.Count, hits.Count == Limit);
        ShowProgress();
    }

    /// <summary>After an update of the index: the last query's documents again.</summary>
    public void Refresh(SearchIndex? names, Func<string, bool> liked)
    {
        if (query is not null) Show(query, names, liked);
        else ShowProgress();
    }

    public void ShowProgress()
    {
        if (text.IsIndexing)
        {
            var (done, total) = text.Progress;
            status.Text = SearchTexts.Indexing(done, total);
        }
        part.SetActive(text.IsIndexing || (query is not null && status.Text.Length > 0));
    }

    /// <summary>The page's line breaks as spaces: the excerpt wraps to its tile.</summary>
    private static string OneLine(string excerpt) => string.Join(' ', excerpt.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static void ShowExcerpt(ConfigData shown, TextHit hit)
    {
        shown.Node.Get<OnClikDATA>()!.Page = hit.Page;
        if (shown.Extrait is not { } excerpt) return;
        excerpt.SetActive(true);
        // The page, and the excerpt's matched words, drawn bold.
        excerpt.SetText($"{TextLabel.BoldStart}Page {hit.Page}{TextLabel.BoldEnd} : {OneLine(hit.Excerpt)}");
    }
}
