using System.Text.RegularExpressions;

namespace Vitrine.Server.Content;

/// <summary>
/// The published content: the four documents, the personal catalogues under perso/ and the catalogue's
/// files directly under files/. Every name that comes from a request is checked here before it touches
/// the disk.
/// </summary>
internal sealed partial class ContentFolder
{
    public static readonly string[] DocumentNames = ["ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml"];

    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"Content folder not found: {Root}");
        FilesDir = Path.Combine(Root, "files");
    }

    public string Root { get; }

    public string FilesDir { get; }

    public string DocumentPath(string name) => Path.Combine(Root, name);

    /// <summary>A personal catalogue's path, or null for an id that is not a plain identifier of at most 128 characters.</summary>
    public string? PersonalCatalogPath(string? id) =>
        id is not null && PlainIdentifier().IsMatch(id) ? Path.Combine(Root, "perso", id + ".xml") : null;

    /// <summary>The files a client may fetch, in ordinal name order.</summary>
    public IEnumerable<FileInfo> ServableFiles()
    {
        if (!Directory.Exists(FilesDir)) return [];
        return new DirectoryInfo(FilesDir).EnumerateFiles()
            .Where(IsServable)
            .OrderBy(file => file.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// The file of that exact name directly under files/, or null. A name that the file system would
    /// read differently (a separator, "..", an absolute path) can never equal a direct child's name.
    /// </summary>
    public FileInfo? FindFile(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Any(char.IsControl)) return null;
        var file = new FileInfo(Path.Combine(FilesDir, name));
        var isDirectChild = file.DirectoryName == FilesDir && file.Name == name;
        return isDirectChild && file.Exists && IsServable(file) ? file : null;
    }

    // Hidden files and links stay private: a link could point anywhere on the machine. A name the
    // program keeps for its own documents would be downloaded over them. A link is told by the
    // attributes read with the file's length, without reading its target.
    private static bool IsServable(FileInfo file) =>
        !file.Name.StartsWith('.')
        && !ReservedNames.IsReserved(file.Name)
        && !file.Attributes.HasFlag(FileAttributes.ReparsePoint)
        && !file.Name.Any(char.IsControl);

    // \z, not $: "$" also matches before a final line break. The length bound keeps "perso/ID.xml"
    // well within every file system's name limit.
    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,128}\z")]
    private static partial Regex PlainIdentifier();
}
