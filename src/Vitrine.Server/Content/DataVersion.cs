using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Vitrine.Server.Content;

/// <summary>
/// A data version computed from the content itself, so that publishing new documents or files changes it
/// without a hand edit of ver.xml.
/// </summary>
internal static class DataVersion
{
    private static readonly string[] HashedDocuments = ["data.xml", "dataACC.xml", "dataUSR.xml"];

    public static string Compute(ContentFolder content)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in HashedDocuments) AppendPart(hash, name, ReadOrEmpty(content.DocumentPath(name)));
        AppendPart(hash, "files", FileList.Build(content));
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    /// <summary>The version document with its first value replaced by <paramref name="version"/>.</summary>
    public static string WithDataVersion(string versionDocument, string version)
    {
        var document = XDocument.Parse(versionDocument);
        var first = document.Root?.Element("meta")?.Element("ver_data")
            ?? throw new FormatException("ver.xml has no /xml/meta/ver_data element");
        first.Value = version;
        return document.Root!.ToString(SaveOptions.DisableFormatting);
    }

    // Each part is framed by its name and length, so that bytes moving between parts change the digest.
    private static void AppendPart(IncrementalHash hash, string name, byte[] bytes)
    {
        hash.AppendData(Encoding.UTF8.GetBytes($"{name}\n{bytes.Length}\n"));
        hash.AppendData(bytes);
    }

    private static byte[] ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllBytes(path) : [];
}
