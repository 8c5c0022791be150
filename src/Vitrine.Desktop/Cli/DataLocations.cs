namespace Vitrine.Desktop.Cli;

/// <summary>Where the program keeps its data by default: $XDG_DATA_HOME/vitrine, else ~/.local/share/vitrine.</summary>
public static class DataLocations
{
    public static string DefaultDataDir() => Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), "vitrine");

    public static string CacheDir() => Path.Combine(XdgHome("XDG_CACHE_HOME", ".cache"), "vitrine");

    /// <summary>The debug log sits beside the data directory, not in it: the data directory holds only synchronised content.</summary>
    public static string DefaultLogPath(string dataDir) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(dataDir).TrimEnd('/'))!, "vitrine-debug.log");

    private static string XdgHome(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v
            ? v
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
}
