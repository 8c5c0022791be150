using System.CommandLine;
using Vitrine.Platform.Config;

namespace Vitrine.Desktop.Cli;

/// <summary>The program's own flags; everything else is passed on as settings (--Section:Key=Value).</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public string? Script { get; init; }
    public string? SettingsFile { get; init; }
    public string? Server { get; init; }
    public IReadOnlyList<string> SettingArgs { get; init; } = [];

    private static readonly Option<bool> HeadlessFlag = new("--headless") { Description = "sans fenêtre (avec --script : le scénario seul)" };
    private static readonly Option<string> SceneFile = File("--scene", "FICHIER", "la scène à charger (par défaut : celle de l'application)");
    private static readonly Option<string> DataFolder = File("--data-dir", "DOSSIER", "le dossier des données synchronisées (par défaut : $XDG_DATA_HOME/vitrine)");
    private static readonly Option<string> ScriptFile = File("--script", "FICHIER", "un scénario à dérouler, puis la sortie : 0 s'il réussit, 1 sinon");
    private static readonly Option<string> SettingsPath = File("--settings", "FICHIER", "un fichier de réglages JSON de plus");
    private static readonly Option<string> ServerUrl = File("--server", "URL", "le serveur de catalogue (par défaut : la démonstration intégrée)");
    private static readonly Option<bool> OfflineFlag = new("--offline") { Description = "comme sans réseau : aucune requête ne part, le dossier de données sert seul" };

    private static Option<string> File(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description };

    /// <summary>The command line as the program reads it; its help lists every flag, and the settings' form.</summary>
    public static RootCommand Command()
    {
        var root = ProgramCommandLine.Root(
            "Vitrine, le catalogue des équipes de terrain. Tout réglage se passe aussi en --Section:Clé=Valeur (--Web:RequestTimeoutSeconds=30).");
        foreach (var option in new Option[] { HeadlessFlag, SceneFile, DataFolder, ScriptFile, SettingsPath, ServerUrl, OfflineFlag })
            root.Options.Add(option);
        return root;
    }

    /// <summary>The options of a parsed command line; a parse error or an argument that is no setting throws <see cref="ArgumentException"/>.</summary>
    public static Options From(ParseResult parsed)
    {
        if (ProgramCommandLine.Error(parsed) is { } error) throw new ArgumentException(error);
        var settings = ProgramCommandLine.SettingArgs(parsed).ToList();
        // As with no network: the probe and every request fail at once, the data directory is what is used.
        if (parsed.GetValue(OfflineFlag)) settings.Add($"--{NetworkStatus.OfflineSetting}=true");
        return new Options
        {
            Headless = parsed.GetValue(HeadlessFlag),
            Scene = parsed.GetValue(SceneFile),
            DataDir = parsed.GetValue(DataFolder),
            Script = parsed.GetValue(ScriptFile),
            SettingsFile = parsed.GetValue(SettingsPath),
            Server = parsed.GetValue(ServerUrl),
            SettingArgs = settings,
        };
    }
}
