using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The items of the catalogue that the signed-in user may see (in open mode, those of every category the menu
/// shows), in catalogue order, with the names that queries are matched against, folded as the queries are. It points at the catalogue's own items, which nothing changes: a new
/// catalogue comes as a new instance, and <see cref="IsFor"/> tells when the index must be built again.
/// </summary>
public sealed class SearchIndex
{
    private readonly CatalogueItems catalogue;
    private readonly XmlTree user;
    private readonly FoldedNames names;
    private readonly PackedElement[] items;

    private SearchIndex(CatalogueItems catalogue, XmlTree user, List<PackedElement> items)
    {
        this.catalogue = catalogue;
        this.user = user;
        this.items = [.. items];
        names = new FoldedNames([.. items.Select(item => item.Attr("name"))]);
    }

    /// <summary>The first item of each file, for the documents found by their text.</summary>
    private Dictionary<string, PackedElement>? byFile;

    public int Count => items.Length;

    /// <summary>
    /// Every "data" element of the catalogue whose top-level category's groups match the user's; none
    /// when the user record has no groups at all. <paramref name="authorisationFor"/> gives the verdicts kept
    /// for a user's groups; null is the open mode, where every top-level category of the menu is searched.
    /// </summary>
    public static SearchIndex Build(CatalogueItems catalogue, XmlTree user, Func<string, CategoryAuthorisation>? authorisationFor)
    {
        var found = new List<PackedElement>();
        var all = catalogue.Items;
        if (authorisationFor is null)
        {
            for (int i = 0; i < all.Count; i++)
                if (catalogue.TopOf(i) is { InMenu: true }) found.Add(all[i]);
        }
        else if (user.SelectOne("/xml/meta/usr[1]") is XmlElement record && record.HasAttribute("auth"))
        {
            var authorisation = authorisationFor(record.GetAttribute("auth"));
            TopCategory? category = null;
            bool visible = false;
            // A category's items are contiguous in document order, so one remembered verdict is enough.
            for (int i = 0; i < all.Count; i++)
            {
                var top = catalogue.TopOf(i);
                if (!ReferenceEquals(top, category))
                {
                    category = top;
                    visible = IsAuthorised(top, authorisation);
                }
                if (visible) found.Add(all[i]);
            }
        }
        return new SearchIndex(catalogue, user, found);
    }

    /// <summary>Whether this index was built from these documents.</summary>
    public bool IsFor(CatalogueItems catalogue, XmlTree user) => this.catalogue == catalogue && this.user == user;

    /// <summary>
    /// The items whose name the query matches, in index order. Past the query's deadline, or when one name
    /// takes too long, the scan ends with what it found and says it was cut short.
    /// </summary>
    public (List<PackedElement> Found, bool CutShort) Find(DeadlineRegex query)
    {
        var found = new List<PackedElement>();
        for (int i = 0; i < names.Count; i++)
        {
            if (query.IsMatch(names[i]) is not { } matches) return (found, true);
            if (matches) found.Add(items[i]);
        }
        return (found, false);
    }

    /// <summary>The first indexed item whose file is <paramref name="url"/>; null when the user may see none.</summary>
    public PackedElement? FirstWithFile(string url)
    {
        if (byFile is null)
        {
            byFile = new Dictionary<string, PackedElement>(StringComparer.Ordinal);
            foreach (var item in items) byFile.TryAdd(item.Attr("url"), item);
        }
        return byFile.TryGetValue(url, out var found) ? found : null;
    }

    private static bool IsAuthorised(TopCategory? category, CategoryAuthorisation authorisation) =>
        category?.Auth is { } auth && authorisation.IsVisible(category.Name, auth);
}
