using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>The in-memory documents the catalogue starts from.</summary>
public static class Documents
{
    /// <summary>A document with only its "xml" element: the empty item document.</summary>
    public static XmlTree Empty() => XmlTree.Parse("<xml></xml>");

    /// <summary>A list of item keys as one document: "&lt;xml&gt;" + the keys, nothing between them, + "&lt;/xml&gt;".</summary>
    /// <remarks>Built at its exact length in one pass: the favourites document is rebuilt at every like.</remarks>
    public static string KeyList(IReadOnlyList<string> keys)
    {
        const string open = "<xml>", close = "</xml>";
        int length = open.Length + close.Length;
        foreach (var key in keys) length += key.Length;
        return string.Create(length, keys, static (span, keys) =>
        {
            open.CopyTo(span);
            int at = open.Length;
            foreach (var key in keys)
            {
                key.CopyTo(span[at..]);
                at += key.Length;
            }
            close.CopyTo(span[at..]);
        });
    }

    /// <summary>The user record used in open mode: one user whose groups are empty.</summary>
    public static XmlTree OpenModeUser() => XmlTree.Parse("<xml><meta><usr auth=''></usr></meta></xml>");
}
