namespace Vitrine.Server;

/// <summary>
/// The program's settings: appsettings.json beside the program, then in the current folder, then the
/// environment (prefix VITRINE_SERVER_, "__" for ":"), then the command line, each overriding the one before.
/// </summary>
internal static class ServerSettings
{
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--content"] = "Content",
        ["--db"] = "Db",
        ["--urls"] = "Urls",
    };

    public static IConfiguration Load(string[] args) => new ConfigurationBuilder()
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
        .AddEnvironmentVariables("VITRINE_SERVER_")
        .AddCommandLine(args.Select(arg => arg == "--auto-version" ? "--AutoVersion=true" : arg).ToArray(), Switches)
        .Build();

    public static ServerOptions ToOptions(IConfiguration settings) =>
        new(Required(settings, "Content", "--content"), Required(settings, "Db", "--db"))
        {
            Urls = settings["Urls"],
            AdminToken = settings["Admin:Token"],
            AutoVersion = settings.GetValue<bool>("AutoVersion"),
            LogRequests = settings.GetValue<bool>("Log:Requests"),
        };

    private static string Required(IConfiguration settings, string key, string option) =>
        settings[key] is { Length: > 0 } value
            ? value
            : throw new ArgumentException($"Réglage manquant : {key} (option {option}).");
}
