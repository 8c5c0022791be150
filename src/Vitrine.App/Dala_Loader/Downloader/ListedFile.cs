using System.Xml;

namespace Vitrine.App;

/// <summary>
/// One "/xml/data/fichier" entry of the file list: its text (the name) and its "size" and "sha256"
/// attributes, empty when absent. The list is read through once into these, without a document: a list of
/// 100,000 entries kept as a document is most of what the walk's collections then have to move.
/// </summary>
public sealed record ListedFile(string Name, string Size, string Sha256)
{
    private static readonly XmlReaderSettings Settings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// <summary>The entries in document order; null when the text is not one well-formed document (or declares a DTD).</summary>
    public static IReadOnlyList<ListedFile>? ReadAll(string text)
    {
        var files = new List<ListedFile>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            // The path is "xml", then "data", then "fichier", each a child of the one before.
            var path = new List<string>();
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement) path.RemoveAt(path.Count - 1);
                if (reader.NodeType != XmlNodeType.Element) continue;
                var name = reader.NamespaceURI.Length == 0 ? reader.LocalName : "{" + reader.NamespaceURI + "}" + reader.LocalName;
                if (path is ["xml", "data"] && name == "fichier")
                {
                    string size = reader.GetAttribute("size") ?? "", sha256 = reader.GetAttribute("sha256") ?? "";
                    files.Add(new ListedFile(Text(reader), size, sha256));
                }
                else if (!reader.IsEmptyElement) path.Add(name);
            }
            return files;
        }
        catch (XmlException)
        {
            return null;
        }
    }

    /// <summary>The element's text as the document's inner text reads it: every text below it, whitespace-only runs left out.</summary>
    private static string Text(XmlReader reader)
    {
        if (reader.IsEmptyElement) return "";
        var text = new System.Text.StringBuilder();
        int depth = reader.Depth;
        while (reader.Read() && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace) text.Append(reader.Value);
        return text.ToString();
    }
}
