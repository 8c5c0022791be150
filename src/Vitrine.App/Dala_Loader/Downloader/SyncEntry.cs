using System.Globalization;
using Vitrine.Platform.Storage;

namespace Vitrine.App;

/// <summary>
/// One entry of the file list as the walk sees it: its name, where it goes, whether it is current, its
/// listed size in bytes (null when the list gives no whole size) and hash (null when it gives none),
/// whether a file is already there, whether that file must be hashed before it can be judged, and why the
/// entry is refused, if it is.
/// </summary>
internal readonly record struct SyncEntry(string Name, string? Path, bool IsCurrent, long? ListedBytes, string? Refusal,
    string? Sha256 = null, bool Present = false, bool NeedsHash = false)
{
    public static SyncEntry Of(ListedFile entry, DataDir data, SyncState state)
    {
        var name = entry.Name;
        var path = PathOrNull(data, name);
        if (path is null) return Refused(name, "nom hors du dossier de données");
        // A name the program keeps for its own documents would be downloaded over them.
        if (ReservedNames.IsReserved(name)) return Refused(name, "nom réservé au programme");
        var listedKib = ListedKib(entry.Size);
        long? listedBytes = listedKib is >= 0 and <= long.MaxValue / 1024 ? listedKib * 1024 : null;
        var file = new FileInfo(path);
        var sha256 = ListedHash(entry.Sha256);
        if (sha256 is null || !file.Exists)
            return new SyncEntry(name, path, Matches(file, listedKib), listedBytes, null, sha256, file.Exists);
        // With a listed hash, the size says nothing: the stored file must have that hash.
        var known = state.KnownHash(name, file);
        return new SyncEntry(name, path, known == sha256, listedBytes, null, sha256, Present: true, NeedsHash: known is null);
    }

    private static SyncEntry Refused(string name, string why) => new(name, null, false, null, why);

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
    private static bool Matches(FileInfo file, long? listedKib) => file.Exists && (listedKib is null || KibOf(file.Length) == listedKib);

    private static long? ListedKib(string size) =>
        long.TryParse(size, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var kib) ? kib : null;

    /// <summary>64 hexadecimal digits, compared in lower case; anything else is no hash, and the size rule holds.</summary>
    private static string? ListedHash(string sha256)
    {
        if (sha256.Length != 64) return null;
        bool lower = true;
        foreach (var c in sha256)
        {
            if (!char.IsAsciiHexDigit(c)) return null;
            lower &= !char.IsAsciiLetterUpper(c);
        }
        return lower ? sha256 : sha256.ToLowerInvariant(); // a list in lower case, as the server writes it, costs no copy
    }

    public static long KibOf(long bytes) => (long)Math.Round(bytes / 1024.0, MidpointRounding.ToEven);
}
