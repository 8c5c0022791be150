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
        ["--postgres"] = "Postgres:ConnectionString",
    };

    public static IConfiguration Load(string[] args) => new ConfigurationBuilder()
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
        .AddEnvironmentVariables("VITRINE_SERVER_")
        .AddCommandLine(args.Select(arg => arg == "--auto-version" ? "--AutoVersion=true" : arg).ToArray(), Switches)
        .Build();

    /// <summary>The options; the SQLite file is required only when no PostgreSQL database is set.</summary>
    public static ServerOptions ToOptions(IConfiguration settings)
    {
        var postgres = settings["Postgres:ConnectionString"] is { Length: > 0 } value ? value : null;
        return new(Required(settings, "Content", "--content"), postgres is null ? Required(settings, "Db", "--db") : settings["Db"] ?? "")
        {
            PostgresConnectionString = postgres,
            Urls = settings["Urls"],
            AdminToken = settings["Admin:Token"],
            KnownProxies = settings["KnownProxies"],
            AutoVersion = settings.GetValue<bool>("AutoVersion"),
            EventsWaitForDisk = settings.GetValue<bool>("Sqlite:EventsWaitForDisk"),
            LogRequests = settings.GetValue<bool>("Log:Requests"),
            HashWait = HashWait(settings),
        };
    }

    private static TimeSpan HashWait(IConfiguration settings)
    {
        var seconds = settings.GetValue("Files:HashWaitSeconds", ServerOptions.DefaultHashWait.TotalSeconds);
        return seconds >= 0 ? TimeSpan.FromSeconds(seconds) : throw new ArgumentException("Réglage invalide : Files:HashWaitSeconds est négatif.");
    }

    private static string Required(IConfiguration settings, string key, string option) =>
        settings[key] is { Length: > 0 } value
            ? value
            : throw new ArgumentException($"Réglage manquant : {key} (option {option}).");
}
