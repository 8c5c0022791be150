using System.Text;

namespace Vitrine.App.Tests.Harness;

/// <summary>
/// What a test's catalogue server serves, in a temporary folder: the four documents, the catalogue's
/// files and the personal catalogues. Texts are written as given, in UTF-8 without byte-order mark.
/// </summary>
public sealed class ServerContent : IDisposable
{
    public ServerContent()
    {
        Dir = Directory.CreateTempSubdirectory("vitrine-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Dir, "files"));
        Directory.CreateDirectory(Path.Combine(Dir, "perso"));
    }

    public string Dir { get; }

    /// <summary>A small, consistent set of the four documents with the given data version, in open mode.</summary>
    public static ServerContent Standard(string dataVersion = "v1", string startMode = "1") => new ServerContent()
        .Document("ver.xml", Docs.Version(dataVersion, startMode: startMode))
        .Document("data.xml", Docs.Catalogue)
        .Document("dataACC.xml", Docs.Home)
        .Document("dataUSR.xml", Docs.Users);

    /// <summary>One of "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml".</summary>
    public ServerContent Document(string name, string text) => DocumentBytes(name, Encoding.UTF8.GetBytes(text));

    public ServerContent DocumentBytes(string name, byte[] bytes)
    {
        System.IO.File.WriteAllBytes(Path.Combine(Dir, name), bytes);
        return this;
    }

    /// <summary>A catalogue file, served under /brelo/datas_STR/ and listed by /brelo/index.php.</summary>
    public ServerContent File(string name, byte[] bytes)
    {
        System.IO.File.WriteAllBytes(Path.Combine(Dir, "files", name), bytes);
        return this;
    }

    /// <summary>The personal catalogue of a user id, served by /xml/perso.php?id=ID.</summary>
    public ServerContent Perso(string id, string text)
    {
        System.IO.File.WriteAllText(Path.Combine(Dir, "perso", id + ".xml"), text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
