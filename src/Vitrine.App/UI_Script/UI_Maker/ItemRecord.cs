using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// An item as its tile shows it: title, type, date, file, thumbnail, and its item key. A category's item keys
/// have one fixed form, a "data" element with five attributes in order and the title as text, so that a key
/// is the same wherever the item is listed; an item listed from elsewhere (favourites, search) keeps its
/// element's own markup. An item points at its element, which nothing changes (a new catalogue is a new
/// document), and reads it when a tile asks: most items of a long list never get a tile.
/// </summary>
public sealed class ItemRecord
{
    private static readonly string[] KeyAttributes = ["type", "date", "url", "stb", "id"];

    private readonly XmlNode element;
    private readonly bool keyAsIs;
    private string[]? values;
    private string? key;

    private ItemRecord(XmlNode element, bool keyAsIs)
    {
        this.element = element;
        this.keyAsIs = keyAsIs;
        Title = element.InnerText;
    }

    public string Title { get; }
    public string Type => Values[0];
    public string Date => Values[1];
    public string Url => Values[2];
    public string Stb => Values[3];

    public string Key => key ??= keyAsIs ? element.OuterMarkup : XmlMarkup.Element("data", KeyAttributes, Values, Title);

    private string[] Values => values ??= [.. KeyAttributes.Select(element.Attr)];

    /// <summary>An item of a category, keyed in the fixed form.</summary>
    public static ItemRecord InCategory(XmlNode element) => new(element, keyAsIs: false);

    /// <summary>An item whose element is already a key, or is keyed by its own markup.</summary>
    public static ItemRecord Of(XmlNode element) => new(element, keyAsIs: true);
}
