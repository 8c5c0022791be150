using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace Vitrine.Platform.Config;

/// <summary>
/// The application's settings: appsettings.json beside the program, an optional settings file,
/// VITRINE_ environment variables, then the command line (later sources win). An unset or empty setting
/// gives the caller's fallback; one that does not read as its type throws <see cref="SettingException"/>,
/// naming it, and is never taken for the fallback.
/// </summary>
public sealed partial class AppSettings
{
    public AppSettings(IConfiguration configuration) => Configuration = configuration;

    public IConfiguration Configuration { get; }

    public static AppSettings Build(string[] commandLine, string? settingsFile = null, IDictionary<string, string?>? defaults = null)
    {
        var builder = new ConfigurationBuilder();
        if (defaults is not null) builder.AddInMemoryCollection(defaults);
        builder.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true);
        // Unlike appsettings.json, a file the caller names must exist: Build throws when it is
        // missing.
        if (settingsFile is not null) builder.AddJsonFile(Path.GetFullPath(settingsFile), optional: false);
        // The prefix is stripped and a double underscore becomes the section colon, so
        // VITRINE_Video__Library sets Video:Library.
        builder.AddEnvironmentVariables("VITRINE_");
        builder.AddCommandLine(commandLine);
        return new AppSettings(builder.Build());
    }

    public static AppSettings FromValues(IDictionary<string, string?> values) =>
        new(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

    public string? this[string key] => Configuration[key];

    /// <summary>
    /// An empty value counts as missing here, whereas the indexer returns it as it is.
    /// </summary>
    public string Get(string key, string fallback) => Configuration[key] is { Length: > 0 } v ? v : fallback;

    public double GetSeconds(string key, double fallback) => GetNumber(key, fallback);

    /// <summary>A number setting, or <paramref name="fallback"/> when unset; a value that is no number throws <see cref="SettingException"/>.</summary>
    public double GetNumber(string key, double fallback) => Configuration[key] is not { Length: > 0 } text ? fallback
        : double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && double.IsFinite(n) ? n
        : throw new SettingException(key, text, "un nombre");

    /// <summary>A true/false setting, or null when unset; any other value throws <see cref="SettingException"/>.</summary>
    public bool? GetFlag(string key) => Configuration[key] is not { Length: > 0 } text ? null
        : bool.TryParse(text, out var b) ? b
        : throw new SettingException(key, text, "true ou false");

    /// <summary>Replaces every ${name} with the setting of that name; an unknown name is an error.</summary>
    public string Expand(string value) => Placeholder().Replace(value, m =>
        Configuration[m.Groups[1].Value] ?? throw new KeyNotFoundException($"réglage inconnu « {m.Groups[1].Value} »"));

    /// <summary>
    /// The colon lets ${Video:Library} match; ${a b} does not match and stays as written.
    /// </summary>
    [GeneratedRegex(@"\$\{([A-Za-z0-9_:.\-]+)\}")]
    private static partial Regex Placeholder();
}
