/*
 * Pins down, character by character, the markup that XmlTree writes for parsed and for built
 * documents. Each case pairs a label with a function that produces markup and the exact text
 * expected, and one theory runs them all. Parsed covers documents read from text, while ItemKey
 * and KeyRoundTrip go through BuildItem, which assembles an element node by node.
 */
using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.Platform.Tests.Xml;

public class XmlMarkupTests
{
    private const string Title = "Chaudières & poêles";
    /// <summary>
    /// The expected outer markup of BuildItem(Title): attributes in the order they are appended,
    /// and the title's "&amp;" written as "&amp;amp;".
    /// </summary>
    private const string Key = "<data type=\"pdf\" date=\"2024\" url=\"c.pdf\" stb=\"c.png\" id=\"7\">Chaudières &amp; poêles</data>";

    /// <summary>
    /// Cases hold functions, not finished strings, so parsing runs inside the test and an exception
    /// there fails that one case instead of the whole list.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Cases => new()
    {
        { "parsed attribute order", Parsed("<a z=\"1\" a=\"2\" m=\"3\"></a>"), "<a z=\"1\" a=\"2\" m=\"3\"></a>" },
        { "double quotes", Parsed("<a v='dit \"oui\"' w='1'></a>"), "<a v=\"dit &quot;oui&quot;\" w=\"1\"></a>" },
        { "entities in text", Parsed("<a>1 &amp; 2 &lt; 3 &gt; 0 \"q\" 'a'</a>"), "<a>1 &amp; 2 &lt; 3 &gt; 0 \"q\" 'a'</a>" },
        { "entities in attribute", Parsed("<a v='&amp;&lt;&gt;&apos;'></a>"), "<a v=\"&amp;&lt;&gt;'\"></a>" },
        { "empty text child", ItemKey(""), "<data type=\"pdf\" date=\"2024\" url=\"c.pdf\" stb=\"c.png\" id=\"7\"></data>" },
        { "empty element forms", Parsed("<xml><a/><b></b></xml>"), "<xml><a /><b></b></xml>" },
        { "declaration kept", Parsed("<?xml version='1.0' encoding='UTF-8'?>\n<xml/>"), "<?xml version=\"1.0\" encoding=\"UTF-8\"?><xml />" },
        { "whitespace dropped", Parsed(Indented), "<xml><meta><v>1</v><v></v></meta></xml>" },
        { "whitespace kept", Parsed(Indented, keepWhitespace: true), Indented },
        { "line breaks in text", Parsed("<xml>\n <t>l1\nl2\n</t>\n</xml>"), "<xml><t>l1\nl2\n</t></xml>" },
        { "references a reader would normalise", Parsed("<t v='a&#x9;b&#xA;c&#xD;'>d&#xD;e</t>"), "<t v=\"a&#x9;b&#xA;c&#xD;\">d&#xD;e</t>" },
        { "non-ASCII unchanged", Parsed("<a v='é€’'>é€’</a>"), "<a v=\"é€’\">é€’</a>" },
        { "ampersand key round trip", KeyRoundTrip, $"{Key}\n{Key}\n{Title}" },
    };

    // The second "v" holds a space inside an element: the DOM counts it as whitespace-only text too.
    private const string Indented = "<xml>\n  <meta>\n    <v>1</v>\n    <v> </v>\n  </meta>\n</xml>";

    /// <summary>
    /// Delegates cannot be serialised for test discovery, so the cases are enumerated only when the
    /// test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]
    public void Serialises_documents_in_the_stored_form(string label, Func<string> serialise, string expected)
    {
        // Assert.True with a message is used so that a failure names the case and shows the markup
        // obtained.
        Assert.True(expected == serialise(), $"{label}: {serialise()}");
    }

    private static Func<string> Parsed(string text, bool keepWhitespace = false) =>
        () => XmlTree.Parse(text, keepWhitespace).Markup;

    private static Func<string> ItemKey(string title) => () => BuildItem(title).OuterMarkup;

    // Key as built for an item list, written into a favourites document, read back: key, stored key, title.
    private static string KeyRoundTrip()
    {
        // The key must come out the same before and after storage, and the text must come back
        // unescaped: "&amp;" in both keys, a plain "&" in the title.
        var key = BuildItem(Title).OuterMarkup;
        var stored = XmlTree.Parse("<xml>" + key + "</xml>").SelectOne("/xml/data[1]")!;
        return $"{key}\n{stored.OuterMarkup}\n{stored.InnerText}";
    }

    private static XmlElement BuildItem(string title)
    {
        var items = XmlTree.Parse("<xml></xml>");
        var item = items.CreateElement("data");
        // The order of this list is the order in the markup; changing it breaks the comparison
        // with Key.
        foreach (var (name, value) in new[] { ("type", "pdf"), ("date", "2024"), ("url", "c.pdf"), ("stb", "c.png"), ("id", "7") })
            item.Attributes.Append(items.CreateAttribute(name, value));
        // An empty title still adds a text node, and the expected form is then a start and an end
        // tag, not the short "<data />".
        item.AppendChild(items.CreateText(title));
        items.Root.AppendChild(item);
        return item;
    }
}
