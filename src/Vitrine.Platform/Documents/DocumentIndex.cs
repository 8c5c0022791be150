using Microsoft.Data.Sqlite;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Documents;

/// <summary>
/// The full-text index of the PDF files stored in the data directory, kept in <see cref="File"/> beside them.
/// <list type="bullet">
/// <item>an update reads, off the UI thread, the text of the files it is given whose bytes changed since they
///   were read (a file with the length and time it had then is not even hashed), and drops the files it is
///   no longer given; updates run one after the other, each to its end;</item>
/// <item>it counts as work in flight until the UI thread has seen it end, so "idle" includes the indexing;</item>
/// <item>a file that does not open as a PDF is kept with no text, with a debug line, until its bytes change; a
///   long one is cut at <see cref="MaxPages"/> pages and <see cref="MaxCharacters"/> characters;</item>
/// <item>a database that does not read is deleted and built again from the files: only its own files go.</item>
/// </list>
/// </summary>
public sealed class DocumentIndex(DataDir data, IPdfText pdf, TaskLoop loop, DebugLog log) : IDisposable
{
    // Checked here: the updates use them off the UI thread, where a missing one would only be logged.
    private readonly DataDir data = data ?? throw new ArgumentNullException(nameof(data));
    private readonly IPdfText pdf = pdf ?? throw new ArgumentNullException(nameof(pdf));
    private readonly TaskLoop loop = loop ?? throw new ArgumentNullException(nameof(loop));
    private readonly DebugLog log = log ?? throw new ArgumentNullException(nameof(log));

    public const string File = "/textIndex.db";
    public const int MaxPages = 2_000;
    public const int MaxCharacters = 2_000_000;
    private static readonly TimeSpan EndWait = TimeSpan.FromSeconds(10);

    private readonly CancellationTokenSource stopping = new();
    private Task lane = Task.CompletedTask;
    private int updates;
    /// <summary>Files done and files of the running update, in one word so that a reader never sees half.</summary>
    private long progress;

    /// <summary>Whether an update is running or waiting; UI thread.</summary>
    public bool IsIndexing => Volatile.Read(ref updates) > 0;

    /// <summary>How far the running update is: files looked at, files it was given.</summary>
    public (int Done, int Total) Progress
    {
        get
        {
            long both = Interlocked.Read(ref progress);
            return ((int)(both >> 32), (int)both);
        }
    }

    /// <summary>Raised on the UI thread at the end of each update, before the stage can be idle again.</summary>
    public event Action? Updated;

    /// <summary>
    /// Brings the index to these files of the data directory (names that cannot be one of its files are left
    /// out); called on the UI thread, it resumes there, raising <see cref="Updated"/>.
    /// </summary>
    public Task Update(IEnumerable<string> names)
    {
        var wanted = names.Where(IsFileName).Distinct(StringComparer.Ordinal).ToList();
        // The first of a run of updates says its count at once; one that waits for another says it when it starts.
        if (Interlocked.Increment(ref updates) == 1) Interlocked.Exchange(ref progress, (uint)wanted.Count);
        var run = lane.ContinueWith(_ => Run(wanted), TaskScheduler.Default).Unwrap();
        lane = run;
        // Continuations rather than an await, and no result: the UI thread's first update then compiles no
        // framework generic over a state machine or a result, which a fresh process's first build paid for.
        return loop.Deliver(run).ContinueWith(delivered =>
        {
            delivered.GetAwaiter().GetResult();
            Updated?.Invoke();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private bool IsFileName(string name)
    {
        try
        {
            data.PathOf(name);
            return true;
        }
        catch (ArgumentException) { return false; }
    }

    /// <summary>
    /// The files <paramref name="include"/> takes whose text holds every word of the query, best first, at most
    /// <paramref name="limit"/>; none while the index does not read. UI thread.
    /// </summary>
    public List<TextHit> Find(string query, int limit, Func<string, bool>? include = null)
    {
        try
        {
            if (!data.Exists(File)) return [];
            using var store = TextIndexStore.OpenForReading(data.PathOf(File));
            return store.Find(query, limit, include ?? (_ => true));
        }
        catch (SqliteException e)
        {
            log.Write($"Recherche dans les documents impossible : {e.Message}");
            return [];
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        try { lane.Wait(EndWait); }
        catch (AggregateException) { }
    }

    private async Task Run(List<string> wanted)
    {
        try
        {
            // No index yet and nothing stored to read (open mode, a start before the files): no database is made.
            if (!data.Exists(File) && !wanted.Any(name => data.IsReadableFile(name, long.MaxValue))) return;
            using var store = OpenOrRebuild();
            var stamps = store.Stamps();
            var kept = wanted.ToHashSet(StringComparer.Ordinal);
            foreach (var gone in stamps.Keys.Where(name => !kept.Contains(name))) store.Remove(gone);
            for (int i = 0; i < wanted.Count && !stopping.IsCancellationRequested; i++)
            {
                Interlocked.Exchange(ref progress, ((long)i << 32) | (uint)wanted.Count);
                await Refresh(store, wanted[i], stamps.TryGetValue(wanted[i], out var known) ? known : null);
            }
        }
        catch (Exception e)
        {
            // A background service: whatever went wrong is said, and the next update starts again.
            log.Write($"Indexation des documents interrompue : {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Interlocked.Exchange(ref progress, 0);
            Interlocked.Decrement(ref updates);
        }
    }

    /// <summary>Reads the file again unless its bytes are those it had when last read.</summary>
    private async Task Refresh(TextIndexStore store, string name, FileStamp? known)
    {
        var path = data.PathOf(name);
        var file = new FileInfo(path);
        // Only a plain file is read: a pipe or a device would hold the reader for good.
        if (!data.IsReadableFile(name, long.MaxValue))
        {
            if (known is not null) store.Remove(name);
            return;
        }
        if (known is { } same && same.SameTimeAndLength(file)) return;
        // Taken before the read: a file that changes meanwhile is read again at the next update.
        var (length, modified) = (file.Length, file.LastWriteTimeUtc.Ticks);
        if (FileHashes.Compute(path) is not { } sha256) return;
        var stamp = new FileStamp(length, modified, sha256);
        if (known?.Sha256 == sha256)
        {
            store.Restamp(name, stamp);
            return;
        }
        store.Replace(name, stamp, Capped(await pdf.PageTexts(path, MaxPages) ?? Unreadable(name)));
    }

    private IReadOnlyList<string> Unreadable(string name)
    {
        log.Write($"Document illisible, non indexé : « {name} »");
        return [];
    }

    /// <summary>The pages up to <see cref="MaxCharacters"/> in all, the last one cut there.</summary>
    private static List<string> Capped(IReadOnlyList<string> pages)
    {
        var kept = new List<string>(Math.Min(pages.Count, MaxPages));
        int left = MaxCharacters;
        foreach (var page in pages.Take(MaxPages))
        {
            if (left <= 0) break;
            kept.Add(page.Length <= left ? page : page[..left]);
            left -= page.Length;
        }
        return kept;
    }

    private TextIndexStore OpenOrRebuild()
    {
        var path = data.PathOf(File);
        try
        {
            return TextIndexStore.Open(path);
        }
        catch (SqliteException e)
        {
            log.Write($"Index des documents illisible, reconstruit : {e.Message}");
            foreach (var suffix in (string[])["", "-wal", "-shm"]) System.IO.File.Delete(path + suffix);
            return TextIndexStore.Open(path);
        }
    }
}
