using System.Security;
using System.Xml;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The record, in "/syncState.xml", of the data version whose documents are all stored: written empty
/// when a fetch of the documents begins and with the version after the last of them, so that a start
/// cut short (a kill, a failed fetch) is told from a complete one by the next start.
/// </summary>
/// <remarks>
/// A device without the record (installed before it existed) is trusted as it always was.
/// </remarks>
internal sealed class CompleteVersion(DataDir data)
{
    public const string File = "/syncState.xml";

    private static readonly string[] Fetched = ["/ver.xml", "/data.xml", "/dataACC.xml", "/dataUSR.xml"];

    private readonly HashSet<string> pending = new();

    /// <summary>A fetch of the four documents begins: until each is stored, no version is complete.</summary>
    public void BeginFetch()
    {
        pending.UnionWith(Fetched);
        data.WriteAllText(File, "<xml></xml>\n");
    }

    /// <summary>One document is stored; after the last of the fetch, the stored version is recorded.</summary>
    public void Stored(string document)
    {
        if (!pending.Remove(document) || pending.Count > 0) return;
        var version = XmlTree.Load(data.PathOf("/ver.xml")).SelectOne("/xml/meta/ver_data[1]")?.InnerText ?? "";
        data.WriteAllText(File, $"<xml><complete_ver>{SecurityElement.Escape(version)}</complete_ver></xml>\n");
    }

    /// <summary>
    /// Whether the stored documents can be used as they are: no record at all, or a record of the stored
    /// version with the documents of the mode present and well-formed (the user list too in signed-in mode).
    /// </summary>
    public bool Trusts(string storedVersion, bool openMode)
    {
        if (!data.Exists(File)) return true;
        if (RecordedVersion() != storedVersion) return false;
        string[] needed = openMode ? ["/data.xml", "/dataACC.xml"] : ["/data.xml", "/dataACC.xml", "/dataUSR.xml"];
        return needed.All(IsWellFormed);
    }

    private string? RecordedVersion() =>
        TryLoad(File, tree => tree.SelectOne("/xml/complete_ver")?.InnerText);

    /// <summary>Reads the document through without building it: the catalogue may be large.</summary>
    private bool IsWellFormed(string document)
    {
        if (!data.Exists(document)) return false;
        try
        {
            using var reader = XmlReader.Create(data.PathOf(document));
            while (reader.Read()) { }
            return true;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    private T? TryLoad<T>(string document, Func<XmlTree, T?> read) =>
        XmlTree.TryLoad(data.PathOf(document)) is { } tree ? read(tree) : default;
}
