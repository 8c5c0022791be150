using System.CommandLine;

namespace Vitrine.Server;

/// <summary>
/// The program's settings: appsettings.json beside the program, then in the current folder, then the
/// environment (prefix VITRINE_SERVER_, "__" for ":"), then the command line, each overriding the one before.
/// </summary>
internal static class ServerSettings
{
    public static IConfiguration Load(ParseResult commandLine) => new ConfigurationBuilder()
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
        .AddEnvironmentVariables("VITRINE_SERVER_")
        .AddCommandLine(ServerCommandLine.SettingArgs(commandLine).ToArray())
        .Build();

    /// <summary>The options; the SQLite file is required only when no PostgreSQL database is set.</summary>
    public static ServerOptions ToOptions(IConfiguration settings)
    {
        var postgres = NonEmpty(settings, "Postgres:ConnectionString");
        return new(Required(settings, "Content", "--content"), postgres is null ? Required(settings, "Db", "--db") : settings["Db"] ?? "")
        {
            PostgresConnectionString = postgres,
            Urls = NonEmpty(settings, "Urls"),
            AdminToken = NonEmpty(settings, "Admin:Token"),
            KnownProxies = NonEmpty(settings, "KnownProxies"),
            AutoVersion = Typed(settings, "AutoVersion", false),
            EventsWaitForDisk = Typed(settings, "Sqlite:EventsWaitForDisk", false),
            LogRequests = Typed(settings, "Log:Requests", false),
            LogFormat = LogFormat(settings),
            HashWait = HashWait(settings),
            Mail = MailSettings(settings),
        };
    }

    private static TimeSpan HashWait(IConfiguration settings)
    {
        var seconds = Typed(settings, "Files:HashWaitSeconds", ServerOptions.DefaultHashWait.TotalSeconds);
        return seconds >= 0 ? TimeSpan.FromSeconds(seconds) : throw new ArgumentException("Réglage invalide : Files:HashWaitSeconds est négatif.");
    }

    /// <summary>A text setting; empty (as the sample settings file has them) is unset.</summary>
    private static string? NonEmpty(IConfiguration settings, string key) => settings[key] is { Length: > 0 } value ? value : null;

    private static string? LogFormat(IConfiguration settings) => NonEmpty(settings, "Log:Format") switch
    {
        null => null,
        var format when ServerOptions.LogFormats.Contains(format) => format,
        var format => throw new ArgumentException($"Réglage invalide : Log:Format=« {format} » ({string.Join(", ", ServerOptions.LogFormats)} attendu)."),
    };

    /// <summary>A setting of a type, or its default when unset; a value that does not read as one stops the start, named.</summary>
    private static T Typed<T>(IConfiguration settings, string key, T fallback)
    {
        try { return settings.GetValue(key, fallback)!; }
        catch (InvalidOperationException)
        {
            throw new ArgumentException($"Réglage invalide : {key}=« {settings[key]} » ({(typeof(T) == typeof(bool) ? "true ou false" : "un nombre")} attendu).");
        }
    }

    private static MailOptions MailSettings(IConfiguration settings)
    {
        var defaults = new MailOptions();
        var security = settings["Mail:Smtp:Security"];
        return new MailOptions
        {
            Enabled = settings.GetValue("Mail:Enabled", defaults.Enabled),
            SmtpHost = settings["Mail:Smtp:Host"],
            SmtpPort = settings.GetValue("Mail:Smtp:Port", 0),
            Security = security is null ? defaults.Security
                : Enum.TryParse<SmtpSecurity>(security, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) ? parsed
                : throw new ArgumentException($"Réglage Mail:Smtp:Security invalide : {security} (none, StartTls ou Tls)."),
            User = settings["Mail:Smtp:User"],
            Password = settings["Mail:Smtp:PasswordFile"] is { Length: > 0 } file ? PasswordIn(file) : settings["Mail:Smtp:Password"],
            From = settings["Mail:From"],
            PickupDirectory = settings["Mail:PickupDirectory"],
            LinkBase = settings["Share:LinkBase"] is { Length: > 0 } link ? new Uri(link.TrimEnd('/') + "/") : null,
            ValidDays = settings.GetValue("Share:ValidDays", defaults.ValidDays),
            RetryDelay = Seconds(settings, "Mail:RetrySeconds", defaults.RetryDelay),
            MaxAttempts = settings.GetValue("Mail:MaxAttempts", defaults.MaxAttempts),
            Lease = Seconds(settings, "Mail:LeaseSeconds", defaults.Lease),
            PollInterval = Seconds(settings, "Mail:PollSeconds", defaults.PollInterval),
        };
    }

    private static string PasswordIn(string file) => File.Exists(file)
        ? File.ReadAllText(file).TrimEnd('\r', '\n')
        : throw new ArgumentException($"Fichier du mot de passe SMTP introuvable : {file} (Mail:Smtp:PasswordFile).");

    private static TimeSpan Seconds(IConfiguration settings, string key, TimeSpan fallback) =>
        settings[key] is { } text ? TimeSpan.FromSeconds(double.Parse(text, System.Globalization.CultureInfo.InvariantCulture)) : fallback;

    private static string Required(IConfiguration settings, string key, string option) =>
        settings[key] is { Length: > 0 } value
            ? value
            : throw new ArgumentException($"Réglage manquant : {key} (option {option}).");
}
