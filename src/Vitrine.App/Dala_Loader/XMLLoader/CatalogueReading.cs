using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>A catalogue document while its trees are built: its items packed, and where each item element went.</summary>
internal sealed class CatalogueReading
{
    private readonly Dictionary<XmlElement, int> positions;

    public CatalogueReading(XmlTree document)
    {
        Document = document;
        var elements = Elements = document.ElementsNamed("data");
        positions = new Dictionary<XmlElement, int>(elements.Count);
        for (int i = 0; i < elements.Count; i++) positions[elements[i]] = i;
        Catalogue = CatalogueItems.Of(elements);
    }

    public XmlTree Document { get; }
    /// <summary>The document's "data" elements, in document order.</summary>
    public IReadOnlyList<XmlElement> Elements { get; }
    public CatalogueItems Catalogue { get; }

    /// <summary>The packed items of these elements of the document, in this order.</summary>
    public IReadOnlyList<PackedElement> ItemsOf(IEnumerable<XmlElement> elements)
    {
        // A plain loop: a query projecting to positions would be compiled at a fresh process's first build.
        var found = new List<int>();
        foreach (var element in elements) found.Add(positions[element]);
        return Catalogue.Items.Select([.. found]);
    }
}
