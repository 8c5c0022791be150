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
    public List<string> SettingArgs { get; init; } = new();

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"valeur manquante après {args[i]}");
            o = args[i] switch
            {
                "--headless" => o with { Headless = true },
                "--scene" => o with { Scene = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--script" => o with { Script = Value() },
                "--settings" => o with { SettingsFile = Value() },
                "--server" => o with { Server = Value() },
                // As with no network: the probe and every request fail at once, the data directory is what is used.
                "--offline" => AddSetting(o, $"--{NetworkStatus.OfflineSetting}=true"),
                "-h" or "--help" => throw new ArgumentException(Usage),
                _ => AddSetting(o, args[i]),
            };
        }
        return o;
    }

    private static Options AddSetting(Options o, string arg)
    {
        if (!arg.StartsWith("--") || !arg.Contains('='))
            throw new ArgumentException($"argument inconnu « {arg} »\n{Usage}");
        o.SettingArgs.Add(arg);
        return o;
    }

    public const string Usage = """
        Usage : Vitrine.Desktop [--headless] [--scene FICHIER] [--data-dir DOSSIER] [--script FICHIER]
                               [--settings FICHIER] [--server URL] [--offline] [--Section:Clé=Valeur ...]
        """;
}
