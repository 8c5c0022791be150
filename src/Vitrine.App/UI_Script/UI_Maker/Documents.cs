using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>The in-memory documents the catalogue starts from.</summary>
public static class Documents
{
    /// <summary>A document with only its "xml" element: the empty item document.</summary>
    public static XmlTree Empty() => XmlTree.Parse("<xml></xml>");

    private const string KeyListOpen = "<xml>", KeyListClose = "</xml>";

    /// <summary>A list of item keys as one document: "&lt;xml&gt;" + the keys, nothing between them, + "&lt;/xml&gt;".</summary>
    public static string KeyList(List<string> keys) => string.Concat(KeyListPieces(keys, ""));

    /// <summary>The document of <see cref="KeyList"/> then <paramref name="end"/>, as pieces to be written one after the other.</summary>
    public static string[] KeyListPieces(List<string> keys, string end)
    {
        var pieces = new string[keys.Count + 2];
        pieces[0] = KeyListOpen;
        keys.CopyTo(pieces, 1);
        pieces[^1] = KeyListClose + end;
        return pieces;
    }

    /// <summary>The user record used in open mode: one user whose groups are empty.</summary>
    public static XmlTree OpenModeUser() => XmlTree.Parse("<xml><meta><usr auth=''></usr></meta></xml>");
}
