using System.Globalization;
using System.Text;
using System.Xml;

namespace Vitrine.Server.Content;

/// <summary>One entry of the file list: a servable file, and its SHA-256 when known.</summary>
internal readonly record struct ListedFile(string Name, long Length, string? Sha256);

/// <summary>
/// The file list that the synchroniser walks: one entry a servable file, its size in KiB and, when known,
/// its SHA-256 after the size. Without hashes it is the plain list, byte for byte.
/// </summary>
internal static class FileList
{
    // XElement.ToString(SaveOptions.DisableFormatting)'s settings, so that the plain list keeps its bytes,
    // written straight to UTF-8 without a byte-order mark.
    private static readonly XmlWriterSettings Unformatted = new() { OmitXmlDeclaration = true, Encoding = new UTF8Encoding(false) };

    /// <summary>Bytes to KiB, halves to the even neighbour: the rounding the synchroniser compares with.</summary>
    public static long KibOf(long bytes) => (long)Math.Round(bytes / 1024.0, MidpointRounding.ToEven);

    /// <summary>The plain list of the folder, without hashes, in UTF-8.</summary>
    public static byte[] Build(ContentFolder content) =>
        Write(content.ServableFiles().Select(file => new ListedFile(file.Name, file.Length, null)));

    /// <summary>The list of these files, in UTF-8.</summary>
    public static byte[] Write(IEnumerable<ListedFile> files)
    {
        using var bytes = new MemoryStream();
        using (var xml = XmlWriter.Create(bytes, Unformatted))
        {
            xml.WriteStartElement("xml");
            xml.WriteStartElement("data");
            foreach (var file in files)
            {
                xml.WriteStartElement("fichier");
                xml.WriteAttributeString("size", KibOf(file.Length).ToString(CultureInfo.InvariantCulture));
                if (file.Sha256 is { } sha256) xml.WriteAttributeString("sha256", sha256);
                xml.WriteString(file.Name);
                xml.WriteEndElement();
            }
            // "<data></data>" rather than "<data />" when there is no entry.
            xml.WriteFullEndElement();
            xml.WriteEndElement();
        }
        return bytes.ToArray();
    }
}
