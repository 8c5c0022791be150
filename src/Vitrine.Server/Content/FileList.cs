using System.Xml.Linq;

namespace Vitrine.Server.Content;

/// <summary>The file list that the synchroniser walks: one entry a servable file, its size in KiB.</summary>
internal static class FileList
{
    /// <summary>Bytes to KiB, halves to the even neighbour: the rounding the synchroniser compares with.</summary>
    public static long KibOf(long bytes) => (long)Math.Round(bytes / 1024.0, MidpointRounding.ToEven);

    public static string Build(ContentFolder content)
    {
        var entries = content.ServableFiles()
            .Select(file => new XElement("fichier", new XAttribute("size", KibOf(file.Length)), file.Name))
            .ToList();
        // An empty string child keeps "<data></data>" rather than "<data />".
        var data = entries.Count == 0 ? new XElement("data", string.Empty) : new XElement("data", entries);
        return new XElement("xml", data).ToString(SaveOptions.DisableFormatting);
    }
}
