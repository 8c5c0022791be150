using System.Xml;

namespace Vitrine.Platform.Xml;

/// <summary>
/// The one serialisation of the application's documents, and the node accessors that scripts use.
/// Item keys are compared as exact strings after a trip through a file, so every node is written the
/// same way: no declaration added (a parsed one is kept), nothing inserted between nodes, attributes
/// in their order, values in double quotes, "&amp;", "&lt;", "&gt;" and the double quote as entities
/// where XML requires them, and an element with any child (an empty text too) as start and end tag.
/// An element without any child that was parsed from "&lt;a/&gt;" or created and never filled keeps
/// the DOM's own empty-element form "&lt;a /&gt;"; "&lt;a&gt;&lt;/a&gt;" stays as it is.
/// </summary>
/// <remarks>
/// Use <c>OuterMarkup</c> and <c>InnerMarkup</c>, not the DOM's <c>OuterXml</c> and <c>InnerXml</c>: those
/// write a carriage return in text and a tab in an attribute raw, and a reader turns them into a line
/// feed and a space, so such a key would not read back as the same string.
/// </remarks>
public static class XmlMarkup
{
    private static readonly XmlWriterSettings Settings = new()
    {
        // Fragment: a single node can be written, and a parsed declaration passes through unchanged
        // (at document level the writer would add its own or drop it).
        ConformanceLevel = ConformanceLevel.Fragment,
        // Character references for "\r" in text and for tabs and line breaks in attribute values,
        // which a reader would otherwise normalise away.
        NewLineHandling = NewLineHandling.Entitize,
    };

    extension(XmlNode node)
    {
        /// <summary>The attribute's value; "" when it is missing or the node is no element, as the DOM's
        /// <c>GetAttribute</c> does, so scripts can compare and concatenate without null checks.</summary>
        public string Attr(string name) => node is XmlElement element ? element.GetAttribute(name) : "";

        /// <summary>The node itself, serialised.</summary>
        public string OuterMarkup => Write(node.WriteTo);

        /// <summary>The node's children, serialised.</summary>
        public string InnerMarkup => Write(node.WriteContentTo);
    }

    /// <summary>
    /// An element with these attributes, in order, and <paramref name="text"/> as its one child: the markup of
    /// the same element built in a document, without building it. Without text, the element parsed from
    /// "&lt;a/&gt;": no child and the empty-element form.
    /// </summary>
    public static string Element(string name, IReadOnlyList<string> attributeNames, IReadOnlyList<string> values, string? text) => Write(writer =>
    {
        writer.WriteStartElement(name);
        for (int i = 0; i < attributeNames.Count; i++) writer.WriteAttributeString(attributeNames[i], values[i]);
        if (text is null)
        {
            writer.WriteEndElement();
            return;
        }
        writer.WriteString(text);
        writer.WriteFullEndElement();
    });

    private static string Write(Action<XmlWriter> writeNode)
    {
        var text = new StringWriter();
        using (var writer = XmlWriter.Create(text, Settings)) writeNode(writer);
        return text.ToString();
    }
}
