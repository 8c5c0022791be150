using System.Globalization;
using System.Xml;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// One entry of the file list as the walk sees it: its name, where it goes, whether it is current, and
/// why it is refused, if it is.
/// </summary>
internal readonly record struct SyncEntry(string Name, string? Path, bool IsCurrent, string? Refusal)
{
    public static SyncEntry Of(XmlNode entry, DataDir data)
    {
        var name = entry.InnerText;
        var path = PathOrNull(data, name);
        if (path is null) return new SyncEntry(name, null, false, "nom hors du dossier de données");
        // A name the program keeps for its own documents would be downloaded over them.
        if (ReservedNames.IsReserved(name)) return new SyncEntry(name, null, false, "nom réservé au programme");
        return new SyncEntry(name, path, Matches(new FileInfo(path), entry.Attr("size")), null);
    }

    /// <summary>List names are relative: a leading "/" is refused like "..", a separator or a drive.</summary>
    private static string? PathOrNull(DataDir data, string name)
    {
        if (name.StartsWith('/')) return null;
        try { return data.PathOf(name); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// A present file is current when its length in KiB, halves to the even neighbour, equals the listed
    /// size (one size query, no content read). Without a usable size, a present file counts as current.
    /// </summary>
    private static bool Matches(FileInfo file, string size)
    {
        if (!file.Exists) return false;
        if (!long.TryParse(size, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var listed)) return true;
        return KibOf(file.Length) == listed;
    }

    public static long KibOf(long bytes) => (long)Math.Round(bytes / 1024.0, MidpointRounding.ToEven);
}
