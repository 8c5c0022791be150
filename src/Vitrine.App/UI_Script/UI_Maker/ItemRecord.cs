using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// An item as its tile shows it: title, type, date, file, thumbnail, and its item key. A category's item keys
/// have one fixed form, a "data" element with five attributes in order and the title as text, so that a key
/// is the same wherever the item is listed; an item listed from elsewhere (favourites, search) keeps its
/// element's own markup. An item points at its element (a node of a document, or one of the catalogue's
/// packed items), which nothing changes, and reads it when a tile asks: most items of a long list never get a tile.
/// </summary>
public sealed class ItemRecord
{
    private static readonly string[] KeyAttributes = ["type", "date", "url", "stb", "id"];

    private readonly XmlNode? node;
    private readonly PackedElement packed;
    private readonly bool keyAsIs;
    private string[]? values;
    private string? key;

    private ItemRecord(XmlNode? node, PackedElement packed, bool keyAsIs)
    {
        (this.node, this.packed, this.keyAsIs) = (node, packed, keyAsIs);
        Title = node?.InnerText ?? packed.InnerText;
    }

    public string Title { get; }
    public string Type => Values[0];
    public string Date => Values[1];
    public string Url => Values[2];
    public string Stb => Values[3];

    public string Key => key ??= keyAsIs ? node?.OuterMarkup ?? packed.OuterMarkup : XmlMarkup.Element("data", KeyAttributes, Values, Title);

    private string[] Values => values ??= [.. KeyAttributes.Select(name => node is not null ? node.Attr(name) : packed.Attr(name))];

    /// <summary>An item of a category, keyed in the fixed form.</summary>
    public static ItemRecord InCategory(PackedElement item) => new(null, item, keyAsIs: false);

    /// <summary>An item whose element is already a key, or is keyed by its own markup.</summary>
    public static ItemRecord Of(XmlNode element) => new(element, default, keyAsIs: true);

    /// <summary>A catalogue item keyed by its own markup (the search's).</summary>
    public static ItemRecord Of(PackedElement item) => new(null, item, keyAsIs: true);
}
