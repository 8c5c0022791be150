using Microsoft.Extensions.Logging;

namespace Vitrine.Platform.Diagnostics;

/// <summary>
/// A logger provider writing one timestamped line a message to a file, appended to across runs. Past
/// <c>maxBytes</c> the file becomes NAME.1 (replacing the one before) and a new file starts: the log
/// never holds more than twice the cap. Lines of several threads are written whole, one at a time.
/// </summary>
public sealed class LogFile : ILoggerProvider
{
    private readonly string path;
    private readonly long maxBytes;
    private readonly object gate = new();
    private StreamWriter? writer;

    /// <param name="maxBytes">Above 0: a file is opened at the first line, from any thread, and rotated at the cap.</param>
    public LogFile(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        (this.path, this.maxBytes) = (path, maxBytes);
    }

    public ILogger CreateLogger(string categoryName) => new Writer(this);

    private void Append(string line)
    {
        lock (gate)
        {
            writer ??= Open();
            if (writer.BaseStream.Length >= maxBytes) writer = Rotate(writer);
            writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }

    private StreamWriter Rotate(StreamWriter full)
    {
        full.Dispose();
        File.Move(path, path + ".1", overwrite: true);
        return Open();
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
    }

    public void Dispose()
    {
        lock (gate) writer?.Dispose();
    }

    private sealed class Writer(LogFile file) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception);
            file.Append(logLevel == LogLevel.Information ? text : $"{logLevel}: {text}");
        }
    }
}
