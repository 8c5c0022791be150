using System.Text.RegularExpressions;

namespace Vitrine.Platform.Storage;

/// <summary>
/// The names of the temporary files written beside their targets before a rename: "." then 32 hex
/// digits, then ".tmp" (a document) or ".part" (a download). A fixed short form fits every file name
/// limit whatever the target's name, and marks a file that only a cut-short write can have left.
/// </summary>
public static partial class TempNames
{
    public static string NewIn(string folder, string kind) => Path.Join(folder, $".{Guid.NewGuid():N}.{kind}");

    public static bool IsTemporary(string fileName) => Pattern().IsMatch(fileName);

    [GeneratedRegex(@"^\.[0-9a-f]{32}\.(tmp|part)\z")]
    private static partial Regex Pattern();
}
