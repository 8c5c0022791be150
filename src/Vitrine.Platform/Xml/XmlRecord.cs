using System.Xml;

namespace Vitrine.Platform.Xml;

/// <summary>
/// What a positional selection such as "/xml/meta/cat[k]" selects, found in one walk of the document
/// instead of one walk of the siblings per position. A list counted with "/xml/meta/cat" and fetched with
/// "/xml/meta/cat[k]" for k from 1 to the count gives exactly the records of <see cref="Of"/>, in order:
/// <list type="bullet">
/// <item>each record holds the elements its selection selects, in document order: one in a document of
///   the usual shape, several when a step repeats (two "meta" elements each give their k-th "cat"), none
///   for a position past the longest list (the count adds the lists up);</item>
/// <item>a record's value is its first element's, as a single-node selection gives it;</item>
/// <item>names are matched as XPath does: local name, no namespace.</item>
/// </list>
/// </summary>
public sealed class XmlRecord
{
    private static readonly XmlElement[] None = [];
    private readonly XmlElement[] elements;

    private XmlRecord(XmlElement[] elements) => this.elements = elements;

    /// <summary>The element a single-node selection returns; null when the position selects nothing.</summary>
    public XmlElement? First => elements.Length > 0 ? elements[0] : null;

    /// <summary>The first element's attribute, "" when it is missing or nothing is selected.</summary>
    public string Attr(string name) => First?.GetAttribute(name) ?? "";

    /// <summary>The records of "/<paramref name="path"/>[0]/.../<paramref name="path"/>[^1][k]", k from 1 to the count.</summary>
    public static IReadOnlyList<XmlRecord> Of(XmlTree document, params string[] path)
    {
        var root = document.Root;
        XmlElement[] level = Matches(root, path[0]) ? [root] : None;
        for (int i = 1; i < path.Length - 1; i++) level = [.. level.SelectMany(e => ChildrenNamed(e, path[i]))];
        return Positions(level, path[^1]);
    }

    /// <summary>The records of this record's selection followed by "/<paramref name="name"/>[i]".</summary>
    public IReadOnlyList<XmlRecord> Records(string name) => Positions(elements, name);

    /// <summary>All the elements of this record's selection followed by "/<paramref name="name"/>", in document order.</summary>
    public IEnumerable<XmlElement> Children(string name) => elements.SelectMany(e => ChildrenNamed(e, name));

    private static XmlRecord[] Positions(XmlElement[] parents, string name)
    {
        if (parents.Length == 1) return [.. ChildrenNamed(parents[0], name).Select(e => new XmlRecord([e]))];
        var lists = parents.Select(p => ChildrenNamed(p, name).ToList()).ToList();
        int count = lists.Sum(l => l.Count);
        var records = new XmlRecord[count];
        for (int k = 0; k < count; k++)
            records[k] = new XmlRecord([.. lists.Where(l => l.Count > k).Select(l => l[k])]);
        return records;
    }

    private static IEnumerable<XmlElement> ChildrenNamed(XmlElement parent, string name)
    {
        for (var child = parent.FirstChild; child is not null; child = child.NextSibling)
            if (child is XmlElement element && Matches(element, name)) yield return element;
    }

    private static bool Matches(XmlElement element, string name) =>
        element.LocalName == name && element.NamespaceURI.Length == 0;
}
