using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The items of the catalogue that the signed-in user may see (in open mode, those of every category the menu
/// shows), in catalogue order, with the names that queries are matched against, folded as the queries are. It points at the catalogue's own elements, which nothing changes: a new
/// catalogue comes as a new document, and <see cref="IsFor"/> tells when the index must be built again.
/// </summary>
public sealed class SearchIndex
{
    private readonly XmlTree catalogue;
    private readonly XmlTree user;
    private readonly string[] names;
    private readonly XmlElement[] items;

    private SearchIndex(XmlTree catalogue, XmlTree user, List<XmlElement> items)
    {
        this.catalogue = catalogue;
        this.user = user;
        this.items = [.. items];
        names = [.. items.Select(item => SearchFolding.Fold(item.Attr("name")))];
    }

    /// <summary>The first item of each file, for the documents found by their text.</summary>
    private Dictionary<string, XmlElement>? byFile;

    public int Count => items.Length;

    /// <summary>
    /// Every "data" element of the catalogue whose top-level category's groups match the user's; none
    /// when the user record has no groups at all. <paramref name="authorisationFor"/> gives the verdicts kept
    /// for a user's groups; null is the open mode, where every top-level category of the menu is searched.
    /// </summary>
    public static SearchIndex Build(XmlTree catalogue, XmlTree user, Func<string, CategoryAuthorisation>? authorisationFor)
    {
        var found = new List<XmlElement>();
        if (authorisationFor is null) found.AddRange(catalogue.ElementsNamed("data").Where(item => IsMenuCategory(TopCategoryOf(item))));
        else if (user.SelectOne("/xml/meta/usr[1]") is XmlElement record && record.HasAttribute("auth"))
        {
            var authorisation = authorisationFor(record.GetAttribute("auth"));
            XmlNode? category = null;
            bool visible = false;
            // A category's items are contiguous in document order, so one remembered verdict is enough.
            foreach (var item in catalogue.ElementsNamed("data"))
            {
                var top = TopCategoryOf(item);
                if (top != category)
                {
                    category = top;
                    visible = IsAuthorised(top, authorisation);
                }
                if (visible) found.Add(item);
            }
        }
        return new SearchIndex(catalogue, user, found);
    }

    /// <summary>Whether this index was built from these documents.</summary>
    public bool IsFor(XmlTree catalogue, XmlTree user) => this.catalogue == catalogue && this.user == user;

    /// <summary>
    /// The items whose name the query matches, in index order. Past the query's deadline, or when one name
    /// takes too long, the scan ends with what it found and says it was cut short.
    /// </summary>
    public (List<XmlElement> Found, bool CutShort) Find(DeadlineRegex query)
    {
        var found = new List<XmlElement>();
        for (int i = 0; i < names.Length; i++)
        {
            if (query.IsMatch(names[i]) is not { } matches) return (found, true);
            if (matches) found.Add(items[i]);
        }
        return (found, false);
    }

    /// <summary>The first indexed item whose file is <paramref name="url"/>; null when the user may see none.</summary>
    public XmlElement? FirstWithFile(string url)
    {
        if (byFile is null)
        {
            byFile = new Dictionary<string, XmlElement>(StringComparer.Ordinal);
            foreach (var item in items) byFile.TryAdd(item.Attr("url"), item);
        }
        return byFile.GetValueOrDefault(url);
    }

    /// <summary>A category of the menu's first level: a "cat" of the document's "/xml/meta".</summary>
    private static bool IsMenuCategory(XmlNode? category) =>
        category is { Name: "cat", ParentNode: { Name: "meta", ParentNode: XmlElement { Name: "xml", ParentNode: XmlDocument } } };

    /// <summary>The enclosing "cat" of an item at any of the three levels, by the names of its ancestors.</summary>
    private static XmlNode? TopCategoryOf(XmlNode item)
    {
        var parent = item.ParentNode;
        if (parent?.Name == "cat") return parent;
        var grandparent = parent?.ParentNode;
        return grandparent?.Name == "cat_sub" ? grandparent.ParentNode : grandparent;
    }

    private static bool IsAuthorised(XmlNode? category, CategoryAuthorisation authorisation) =>
        category is XmlElement element && element.HasAttribute("auth")
        && authorisation.IsVisible(element.GetAttribute("name"), element.GetAttribute("auth"));
}
