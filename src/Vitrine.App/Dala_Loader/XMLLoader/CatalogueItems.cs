using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// A catalogue as the program keeps it once its trees are built: every "data" element of the document, in
/// document order, packed, each with the top-level category the search judges it by. The document itself is
/// let go: the category lists, the search and the document index read these, which nothing changes (a new
/// catalogue is a new instance).
/// </summary>
public sealed class CatalogueItems
{
    private readonly int[] topOf;
    private readonly TopCategory[] tops;

    private CatalogueItems(PackedElements items, int[] topOf, TopCategory[] tops) => (Items, this.topOf, this.tops) = (items, topOf, tops);

    public static CatalogueItems Empty { get; } = new(PackedElements.Empty, [], []);

    public PackedElements Items { get; }

    /// <summary>The enclosing category that decides whether an item is searched, one instance a category; null when the item has none.</summary>
    public TopCategory? TopOf(int position) => topOf[position] < 0 ? null : tops[topOf[position]];

    public static CatalogueItems Of(XmlTree document) => Of(document.ElementsNamed("data"));

    /// <summary>Packs the items of <paramref name="elements"/>, the document's "data" elements in document order.</summary>
    internal static CatalogueItems Of(IReadOnlyList<XmlElement> elements)
    {
        var positions = new Dictionary<XmlNode, int>();
        var tops = new List<TopCategory>();
        var topOf = new int[elements.Count];
        XmlNode? last = null;
        for (int i = 0; i < elements.Count; i++)
        {
            var top = TopCategoryOf(elements[i]);
            if (top is null) topOf[i] = -1;
            // A category's items follow one another: most items share the previous one's.
            else if (top == last) topOf[i] = topOf[i - 1];
            else if (positions.TryGetValue(top, out int known)) topOf[i] = known;
            else
            {
                positions[top] = topOf[i] = tops.Count;
                tops.Add(TopCategory.Of(top));
            }
            last = top;
        }
        return new CatalogueItems(PackedElements.Of(elements), topOf, [.. tops]);
    }

    /// <summary>The enclosing "cat" of an item at any of the three levels, by the names of its ancestors.</summary>
    private static XmlNode? TopCategoryOf(XmlNode item)
    {
        var parent = item.ParentNode;
        if (parent?.Name == "cat") return parent;
        var grandparent = parent?.ParentNode;
        return grandparent?.Name == "cat_sub" ? grandparent.ParentNode : grandparent;
    }
}

/// <summary>
/// What the search needs of an item's enclosing category: whether it is a category of the menu's first level
/// (a "cat" of the document's "/xml/meta"), and its name and groups when it is an element with groups.
/// </summary>
public sealed class TopCategory
{
    private TopCategory(XmlNode category)
    {
        InMenu = category is { Name: "cat", ParentNode: { Name: "meta", ParentNode: XmlElement { Name: "xml", ParentNode: XmlDocument } } };
        Name = category.Attr("name");
        Auth = category is XmlElement element && element.HasAttribute("auth") ? element.GetAttribute("auth") : null;
    }

    public bool InMenu { get; }
    public string Name { get; }
    /// <summary>The groups pattern; null without the attribute (or for a node that is no element).</summary>
    public string? Auth { get; }

    internal static TopCategory Of(XmlNode category) => new(category);
}
