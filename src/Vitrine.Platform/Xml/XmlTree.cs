using System.Xml;

namespace Vitrine.Platform.Xml;

/// <summary>
/// An XML document with XPath 1.0 selections evaluated from the document element. Node values come
/// from the DOM (<c>InnerText</c>, <c>Name</c>, <c>ParentNode</c>) and from <see cref="XmlMarkup"/>
/// (<c>Attr</c>, <c>OuterMarkup</c>, <c>InnerMarkup</c>). A document from outside is read with no DTD, so it
/// expands no entity and fetches nothing; one built later is built at its first use, on that thread.
/// </summary>
public sealed class XmlTree
{
    // Documents come from the network: no DTD, hence no entity expansion and no external fetch.
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    private XmlDocument? document;
    private Func<XmlTree>? build;

    private XmlTree(XmlDocument document) => this.document = document;

    private XmlTree(Func<XmlTree> build) => this.build = build;

    /// <summary>
    /// A document built when it is first used (on the thread that first uses it): a catalogue builds one
    /// per category, and most are never opened.
    /// </summary>
    public static XmlTree Later(Func<XmlTree> build) => new(build);

    public XmlDocument Document => document ??= Built();

    public XmlElement Root =>
        Document.DocumentElement ?? throw new InvalidOperationException("le document n'a plus d'élément racine");

    /// <summary>The whole document, serialised as stored.</summary>
    public string Markup => Document.OuterMarkup;

    /// <summary>
    /// The whole document for a file of the data directory, which are UTF-8: a declaration is kept, but one
    /// naming another encoding would make the file read back wrong, so it is made to say UTF-8.
    /// </summary>
    public string StoredMarkup
    {
        get
        {
            if (Document.FirstChild is XmlDeclaration { Encoding.Length: > 0 } declaration
                && !declaration.Encoding.Equals("UTF-8", StringComparison.OrdinalIgnoreCase))
                declaration.Encoding = "UTF-8";
            return Markup;
        }
    }

    /// <summary>Parses a document; whitespace-only text is dropped unless kept.</summary>
    /// <exception cref="XmlException">The text is not one well-formed document, or declares a DTD.</exception>
    public static XmlTree Parse(string text, bool keepWhitespace = false)
    {
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        return Read(reader, keepWhitespace);
    }

    /// <summary>Parses a file, its encoding taken from its byte-order mark or declaration.</summary>
    public static XmlTree Load(string path, bool keepWhitespace = false)
    {
        // Opened as a file here: given the path, the reader would take it for a URI.
        using var stream = File.OpenRead(path);
        using var reader = XmlReader.Create(stream, ReaderSettings);
        return Read(reader, keepWhitespace);
    }

    /// <summary>Parses a document; null when the text is not one well-formed document (or declares a DTD).</summary>
    public static XmlTree? TryParse(string text, bool keepWhitespace = false)
    {
        try { return Parse(text, keepWhitespace); }
        catch (XmlException) { return null; }
    }

    /// <summary>Parses a file; null when it is missing, unreadable or not well-formed, with why in <paramref name="fault"/>.</summary>
    public static XmlTree? TryLoad(string path, out string? fault, bool keepWhitespace = false)
    {
        fault = null;
        try { return Load(path, keepWhitespace); }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
            return null;
        }
    }

    public static XmlTree? TryLoad(string path, bool keepWhitespace = false) => TryLoad(path, out _, keepWhitespace);

    /// <summary>A new document whose element is a deep copy of <paramref name="element"/>: what parsing its markup
    /// gives, without writing and reading it again.</summary>
    public static XmlTree Of(XmlNode element)
    {
        var document = new XmlDocument();
        document.AppendChild(document.ImportNode(element, deep: true));
        return new XmlTree(document);
    }

    public XmlNode? SelectOne(string xpath) => Root.SelectSingleNode(xpath);

    public IReadOnlyList<XmlNode> SelectAll(string xpath) => [.. Root.SelectNodes(xpath)!.Cast<XmlNode>()];

    public int Count(string xpath) => Root.SelectNodes(xpath)!.Count;

    /// <summary>
    /// Every element of the name, in document order, as <c>GetElementsByTagName</c> lists them. Found by a walk
    /// without recursion: the DOM's live list listens to every later change of the document, and its first use
    /// cost a fresh process's catalogue build more than the walk.
    /// </summary>
    public IReadOnlyList<XmlElement> ElementsNamed(string name)
    {
        var found = new List<XmlElement>();
        var top = Document;
        XmlNode? node = top.FirstChild;
        while (node is not null)
        {
            if (node is XmlElement element && element.Name == name) found.Add(element);
            if (node.FirstChild is { } child)
            {
                node = child;
                continue;
            }
            while (node is not null && node != top && node.NextSibling is null) node = node.ParentNode;
            node = node is null || node == top ? null : node.NextSibling;
        }
        return found;
    }

    public XmlElement CreateElement(string name) => Document.CreateElement(name);

    public XmlAttribute CreateAttribute(string name, string value)
    {
        var attribute = Document.CreateAttribute(name);
        attribute.Value = value;
        return attribute;
    }

    public XmlText CreateText(string value) => Document.CreateTextNode(value);

    private XmlDocument Built()
    {
        var built = build!().Document;
        build = null;
        return built;
    }

    private static XmlTree Read(XmlReader reader, bool keepWhitespace)
    {
        var document = new XmlDocument { PreserveWhitespace = keepWhitespace };
        document.Load(reader);
        return new XmlTree(document);
    }
}
