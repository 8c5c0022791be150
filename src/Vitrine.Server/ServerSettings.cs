/*
 * Builds the configuration from its layered sources and turns it into the typed options the server
 * starts with. Load comes first and ToOptions reads its result, through small helpers that each
 * treat absent, empty or unreadable values in their own way. A refused value throws an
 * ArgumentException naming the setting, which ServerProgram prints before ending with code 2, so a
 * mistake stops the start.
 */
using System.CommandLine;
using Vitrine.Server.Options;

namespace Vitrine.Server;

/// <summary>
/// The program's settings: appsettings.json beside the program, then in the current folder, then the
/// environment (prefix VITRINE_SERVER_, "__" for ":"), then the command line, each overriding the one before.
/// </summary>
internal static class ServerSettings
{
    /// <summary>
    /// Later sources win key by key, so a file can set Content while
    /// VITRINE_SERVER_Postgres__ConnectionString sets only Postgres:ConnectionString. SettingArgs
    /// is a lazy iterator: ToArray runs it, and a parse error is thrown here.
    /// </summary>
    public static IConfiguration Load(ParseResult commandLine) => new ConfigurationBuilder()
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
        .AddEnvironmentVariables("VITRINE_SERVER_")
        .AddCommandLine(ServerCommandLine.SettingArgs(commandLine).ToArray())
        .Build();

    /// <summary>The options; the SQLite file is required only when no PostgreSQL database is set.</summary>
    public static ServerOptions ToOptions(IConfiguration settings)
    {
        // An empty connection string counts as unset, so Db is then required. With PostgreSQL set,
        // a missing Db becomes an empty text instead of an error.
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
        // Read as a double, so 0.5 gives half a second; zero is accepted, a negative number
        // refused.
        var seconds = Typed(settings, "Files:HashWaitSeconds", ServerOptions.DefaultHashWait.TotalSeconds);
        return seconds >= 0 ? TimeSpan.FromSeconds(seconds) : throw new ArgumentException("Réglage invalide : Files:HashWaitSeconds est négatif.");
    }

    /// <summary>A text setting; empty (as the sample settings file has them) is unset.</summary>
    private static string? NonEmpty(IConfiguration settings, string key) => settings[key] is { Length: > 0 } value ? value : null;

    /// <summary>
    /// Unset stays null, leaving the choice to the reader of the options; any other text must be
    /// one of ServerOptions.LogFormats, which the error message lists.
    /// </summary>
    private static string? LogFormat(IConfiguration settings) => NonEmpty(settings, "Log:Format") switch
    {
        null => null,
        var format when ServerOptions.LogFormats.Contains(format) => format,
        var format => throw new ArgumentException($"Réglage invalide : Log:Format=« {format} » ({string.Join(", ", ServerOptions.LogFormats)} attendu)."),
    };

    /// <summary>A setting of a type, or its default when unset; a value that does not read as one stops the start, named.</summary>
    private static T Typed<T>(IConfiguration settings, string key, T fallback)
    {
        // GetValue returns the fallback only when the key is absent, and wraps a failed conversion
        // in InvalidOperationException. Unlike NonEmpty, an empty text is not unset here: it reads
        // as neither a boolean nor a number and is refused. The message knows two kinds, booleans
        // and numbers, so another T would need its own wording.
        try { return settings.GetValue(key, fallback)!; }
        catch (InvalidOperationException)
        {
            throw new ArgumentException($"Réglage invalide : {key}=« {settings[key]} » ({(typeof(T) == typeof(bool) ? "true ou false" : "un nombre")} attendu).");
        }
    }

    private static MailOptions MailSettings(IConfiguration settings)
    {
        // A fresh MailOptions supplies the fallbacks, so those default values stay in that class
        // alone.
        var defaults = new MailOptions();
        // Case is ignored, so « starttls » is read as StartTls. TryParse also accepts any number
        // as an enum value, hence the IsDefined check, which turns away a number that matches no
        // member.
        var security = NonEmpty(settings, "Mail:Smtp:Security");
        // Port 0 means not set: SmtpDelivery then picks 465, 587 or 25 from the security mode. A
        // password file wins over a password given directly. LinkBase is made to end with exactly
        // one slash because ShareLinks resolves a relative path against it: a base path /vitrine/
        // gives /vitrine/partage/…, while /vitrine would lose its last segment. RetrySeconds is
        // only the first delay, which ShareMailSender doubles at each further attempt.
        return new MailOptions
        {
            Enabled = Typed(settings, "Mail:Enabled", defaults.Enabled),
            SmtpHost = NonEmpty(settings, "Mail:Smtp:Host"),
            SmtpPort = Typed(settings, "Mail:Smtp:Port", 0),
            Security = security is null ? defaults.Security
                : Enum.TryParse<SmtpSecurity>(security, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) ? parsed
                : throw new ArgumentException($"Réglage invalide : Mail:Smtp:Security=« {security} » (None, StartTls ou Tls attendu)."),
            User = NonEmpty(settings, "Mail:Smtp:User"),
            Password = NonEmpty(settings, "Mail:Smtp:PasswordFile") is { } file ? PasswordIn(file) : NonEmpty(settings, "Mail:Smtp:Password"),
            From = NonEmpty(settings, "Mail:From"),
            PickupDirectory = NonEmpty(settings, "Mail:PickupDirectory"),
            LinkBase = NonEmpty(settings, "Share:LinkBase") is { } link ? new Uri(link.TrimEnd('/') + "/") : null,
            ValidDays = Typed(settings, "Share:ValidDays", defaults.ValidDays),
            RetryDelay = TimeSpan.FromSeconds(Typed(settings, "Mail:RetrySeconds", defaults.RetryDelay.TotalSeconds)),
            MaxAttempts = Typed(settings, "Mail:MaxAttempts", defaults.MaxAttempts),
            Lease = TimeSpan.FromSeconds(Typed(settings, "Mail:LeaseSeconds", defaults.Lease.TotalSeconds)),
            PollInterval = TimeSpan.FromSeconds(Typed(settings, "Mail:PollSeconds", defaults.PollInterval.TotalSeconds)),
        };
    }

    /// <summary>
    /// Removes only the line ends closing the file, which text editors often add and which would
    /// otherwise be sent as part of the password; spaces are kept. The file is read once, when the
    /// options are built.
    /// </summary>
    private static string PasswordIn(string file) => File.Exists(file)
        ? File.ReadAllText(file).TrimEnd('\r', '\n')
        : throw new ArgumentException($"Fichier du mot de passe SMTP introuvable : {file} (Mail:Smtp:PasswordFile).");

    /// <summary>
    /// Absent and empty are treated alike, and the message gives both the setting's key and its
    /// command line option.
    /// </summary>
    private static string Required(IConfiguration settings, string key, string option) =>
        settings[key] is { Length: > 0 } value
            ? value
            : throw new ArgumentException($"Réglage manquant : {key} (option {option}).");
}
