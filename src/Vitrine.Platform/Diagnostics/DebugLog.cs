using Microsoft.Extensions.Logging;

namespace Vitrine.Platform.Diagnostics;

/// <summary>
/// The platform's debug log: lines kept in memory (for the scenario runner's <c>log</c>) and passed to a
/// logger, which writes them where the program's logging says (<see cref="LogFile"/>: a capped file).
/// Any thread may write; a line is kept whole, as it is (its braces are text), and <see cref="Lines"/> is a copy.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> lines = new();
    private readonly object gate = new();
    private readonly ILoggerFactory? factory;
    private readonly ILogger? logger;

    /// <summary>Lines in memory only.</summary>
    public DebugLog()
    {
    }

    /// <summary>Lines in memory and through <paramref name="factory"/>, which the log then owns.</summary>
    public DebugLog(ILoggerFactory factory)
    {
        this.factory = factory;
        logger = factory.CreateLogger("Vitrine");
    }

    /// <summary>A log whose lines also go to the file at <paramref name="path"/>, capped at <paramref name="maxBytes"/>.</summary>
    public static DebugLog ToFile(string path, long maxBytes) =>
        new(LoggerFactory.Create(logging => logging.AddProvider(new LogFile(path, maxBytes))));

    public void Write(string line)
    {
        lock (gate) lines.Add(line);
        // The line as it is, not as a message template: its braces are text.
        logger?.Log(LogLevel.Information, default, line, null, static (text, _) => text);
    }

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so a caller can enumerate it while other threads keep writing.
        get { lock (gate) return lines.ToArray(); }
    }

    public void Dispose() => factory?.Dispose();
}
