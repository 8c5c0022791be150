using Vitrine.Platform.Nodes;


namespace Vitrine.App;

/// <summary>Where a catalogue file named in a document is: in the data directory, or on the file server.</summary>
public static class CatalogueFiles
{
    /// <summary>
    /// Whether the data directory holds the file. A name that cannot designate one of its files (empty, a
    /// folder, "..", a path that leaves it) counts as missing, so it is never opened from disk.
    /// </summary>
    public static bool IsStored(Stage stage, string name)
    {
        try { return stage.Data.Exists(name); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>The file server's base address for catalogue files (the setting <c>Images:BaseUrl</c>).</summary>
    public static string ServerBase(Stage stage) =>
        stage.Settings.Expand(stage.Settings.Get("Images:BaseUrl", "${Server}/brelo/datas_STR/"));

    /// <summary>
    /// A catalogue file's address: the base followed by the name escaped as one path segment, so that a
    /// "#", "?", "%" or "/" in a name stays part of the name (the server decodes it back). Names of letters,
    /// digits, "-", "_" and "." read the same escaped.
    /// </summary>
    public static string Address(string baseUrl, string name) => baseUrl + Uri.EscapeDataString(name);
}
