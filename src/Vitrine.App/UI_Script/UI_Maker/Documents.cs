using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>The in-memory documents the catalogue starts from.</summary>
public static class Documents
{
    /// <summary>A document with only its "xml" element: the empty item document.</summary>
    public static XmlTree Empty() => XmlTree.Parse("<xml></xml>");

    /// <summary>A list of item keys as one document: "&lt;xml&gt;" + the keys, nothing between them, + "&lt;/xml&gt;".</summary>
    public static string KeyList(IEnumerable<string> keys) => "<xml>" + string.Concat(keys) + "</xml>";

    /// <summary>The user record used in open mode: one user whose groups are empty.</summary>
    public static XmlTree OpenModeUser() => XmlTree.Parse("<xml><meta><usr auth=''></usr></meta></xml>");
}
