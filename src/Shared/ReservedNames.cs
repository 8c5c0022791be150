namespace Vitrine;

/// <summary>
/// The names the program writes in its data directory for itself. A catalogue file listed under such a
/// name would be downloaded over the program's own documents, so the server neither lists nor serves
/// one and the program refuses one from any server. One list for both sides: this file is compiled into
/// the program and into the server.
/// </summary>
/// <remarks>
/// Compared without regard to case, with or without the documents' leading "/": a file system that
/// ignores case would take "Data.XML" for "data.xml". Every temporary file the program writes begins
/// with "."; a file the program adds to the data directory gets its name or its prefix here.
/// </remarks>
internal static class ReservedNames
{
    /// <summary>The documents, the signed-in user, the favourites, the record of a complete synchronisation and the file walk's own.</summary>
    private static readonly string[] Documents =
    [
        "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml", "dataUserSet.xml", "DATAPerso.xml", "fav.xml", "syncState.xml",
        "syncFiles.json", "syncWalk.json",
    ];

    /// <summary>What the name of each request waiting in the program's outbox begins with.</summary>
    public const string OutboxPrefix = "outbox-";

    /// <summary>Families of names: a favourites document kept aside ("fav.xml.illisible"), the outbox's requests, the
    /// documents' text index and its journals ("textIndex.db-wal").</summary>
    private static readonly string[] Prefixes = ["fav.xml.", OutboxPrefix, "textIndex.db"];

    public static bool IsReserved(string name)
    {
        var file = name.StartsWith('/') ? name[1..] : name;
        return file.StartsWith('.')
            || Documents.Contains(file, StringComparer.OrdinalIgnoreCase)
            || Prefixes.Any(prefix => file.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
    }
}
