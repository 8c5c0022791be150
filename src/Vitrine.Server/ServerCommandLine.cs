using System.CommandLine;

namespace Vitrine.Server;

/// <summary>
/// The server's command line: its options are short names for settings (--content is Content), and
/// init-demo writes the demo content instead of serving.
/// </summary>
internal static class ServerCommandLine
{
    private static readonly (Option<string> Option, string Setting)[] Named =
    [
        (Value("--content", "DOSSIER", "le dossier de contenu servi (réglage Content)"), "Content"),
        (Value("--db", "FICHIER", "la base SQLite des enregistrements (réglage Db)"), "Db"),
        (Value("--postgres", "CHAÎNE", "enregistrer dans cette base PostgreSQL plutôt (réglage Postgres:ConnectionString)"), "Postgres:ConnectionString"),
        (Value("--urls", "URL", "les adresses d'écoute, séparées par « ; » (réglage Urls)"), "Urls"),
    ];

    private static readonly Option<bool> AutoVersion = new("--auto-version") { Description = "une version des données calculée d'après le contenu (réglage AutoVersion)" };
    private static readonly Argument<string> DemoFolder = new("dossier") { HelpName = "DOSSIER" };
    private static readonly Option<bool> OpenMode = new("--open-mode") { Description = "le mode ouvert : ni connexion ni filtre" };

    public static readonly Command InitDemo = new("init-demo", "écrit le contenu de démonstration dans DOSSIER") { DemoFolder, OpenMode };

    private static Option<string> Value(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description };

    public static ParseResult Parse(string[] args)
    {
        var root = ProgramCommandLine.Root(
            "Le serveur de catalogue de Vitrine. Tout réglage se passe aussi en --Section:Clé=Valeur (--Admin:Token=JETON).");
        foreach (var (option, _) in Named) root.Options.Add(option);
        root.Options.Add(AutoVersion);
        root.Subcommands.Add(InitDemo);
        // Serving is the root command's own work: without an action of its own, no subcommand would be an error.
        root.SetAction(_ => 0);
        return root.Parse(args, ProgramCommandLine.Parsing);
    }

    /// <summary>The options given, as the settings they stand for, then the settings given as such.</summary>
    public static IEnumerable<string> SettingArgs(ParseResult parsed)
    {
        if (ProgramCommandLine.Error(parsed) is { } error) throw new ArgumentException(error);
        var settings = ProgramCommandLine.SettingArgs(parsed);
        foreach (var (option, setting) in Named)
            if (parsed.GetValue(option) is { } value) yield return $"--{setting}={value}";
        if (parsed.GetValue(AutoVersion)) yield return "--AutoVersion=true";
        foreach (var setting in settings) yield return setting;
    }

    /// <summary>init-demo's folder and mode, when that is the command given; a parse error throws <see cref="ArgumentException"/>.</summary>
    public static (string Folder, bool OpenMode)? Demo(ParseResult parsed)
    {
        if (ProgramCommandLine.Error(parsed) is { } error) throw new ArgumentException(error);
        if (parsed.CommandResult.Command != InitDemo) return null;
        if (parsed.UnmatchedTokens.Count > 0) throw new ArgumentException($"init-demo : argument inconnu « {parsed.UnmatchedTokens[0]} »");
        return (parsed.GetValue(DemoFolder)!, parsed.GetValue(OpenMode));
    }
}
