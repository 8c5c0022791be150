/*
 * Records each line in memory and, when a path was given, in a file, under one lock so that both
 * keep the same order.
 */
namespace Vitrine.Platform.Diagnostics;

/// <summary>The platform's debug log: lines kept in memory (for the scenario runner) and appended to a file.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> lines = new();
    private readonly StreamWriter? file;
    private readonly object gate = new();

    public DebugLog(string? path = null)
    {
        if (path is null) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Flushing on each write lets another process, which the share mode admits, read lines at
        // once.
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(string line)
    {
        lock (gate)
        {
            lines.Add(line);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so a caller can enumerate it while other threads keep writing.
        get { lock (gate) return lines.ToArray(); }
    }

    public void Dispose() => file?.Dispose();
}
