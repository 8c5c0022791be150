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
        var elements = document.ElementsNamed("data");
        positions = new Dictionary<XmlElement, int>(elements.Count);
        for (int i = 0; i < elements.Count; i++) positions[elements[i]] = i;
        Catalogue = CatalogueItems.Of(elements);
    }

    public XmlTree Document { get; }
    public CatalogueItems Catalogue { get; }

    /// <summary>The packed items of these elements of the document, in this order.</summary>
    public IReadOnlyList<PackedElement> ItemsOf(IEnumerable<XmlElement> elements) =>
        Catalogue.Items.Select([.. elements.Select(element => positions[element])]);
}
