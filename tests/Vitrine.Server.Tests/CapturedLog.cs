/*
 * Collects what a server logs so that a test can assert on it. CreateLogger gives each category a
 * logger that writes to the provider's one queue, and tests read that queue through Entries or
 * wait on it with WaitForAsync.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vitrine.Server.Tests;

/// <summary>A log destination that keeps every entry the server writes, for a test to read.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Requests may log from several threads while a test reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Entry> entries = new();

    /// <summary>
    /// A snapshot: entries written later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<Entry> Entries => entries.ToList();

    /// <summary>
    /// Polls because an entry may be written after the response has reached the test. Entries
    /// already present count, and the oldest match is returned; after 10 seconds the exception
    /// lists the messages seen.
    /// </summary>
    public async Task<Entry> WaitForAsync(Func<Entry, bool> match)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            if (entries.FirstOrDefault(match) is { } found) return found;
            if (DateTime.UtcNow > end) throw new TimeoutException("entrée de journal attendue absente : " + string.Join(" | ", entries.Select(e => e.Message)));
            await Task.Delay(10);
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, entries);

    /// <summary>
    /// Leaves the entries in place, so they can still be read after the server has stopped.
    /// </summary>
    public void Dispose() { }

    public sealed record Entry(string Category, LogLevel Level, string Message, Exception? Exception);

    private sealed class Logger(string category, ConcurrentQueue<Entry> entries) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            entries.Enqueue(new Entry(category, logLevel, formatter(state, exception), exception));
    }
}
