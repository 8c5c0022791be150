using System.Text.RegularExpressions;

namespace Vitrine.Platform.Storage;

/// <summary>
/// The names of the temporary files written beside their targets before a rename: "." then 32 hex
/// digits, then ".tmp" (a document; ".part", a download of the versions that could not resume one). A
/// fixed short form fits every file name limit whatever the target's name, and marks a file that only a
/// cut-short write can have left. A download on its way, kept for a resume if cut, has the same form
/// with ".resume" and ".validator".
/// </summary>
public static partial class TempNames
{
    public const string Resume = "resume", Validator = "validator";

    public static string NewIn(string folder, string kind) => Path.Join(folder, $".{Guid.NewGuid():N}.{kind}");

    public static bool IsTemporary(string fileName) => Pattern().IsMatch(fileName);

    /// <summary>A cut download's bytes or validator, kept for the next attempt.</summary>
    public static bool IsKeptForResume(string fileName) => ResumePattern().IsMatch(fileName);

    [GeneratedRegex(@"^\.[0-9a-f]{32}\.(tmp|part)\z")]
    private static partial Regex Pattern();

    [GeneratedRegex(@"^\.[0-9a-f]{32}\.(resume|validator)\z")]
    private static partial Regex ResumePattern();
}
