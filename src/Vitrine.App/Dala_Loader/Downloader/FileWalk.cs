using Vitrine.Platform.Nodes;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;

namespace Vitrine.App;

/// <summary>The synchroniser's side of a walk: the download of one file, each entry as the walk reaches it, and the end.</summary>
internal interface IWalkSteps
{
    ResumableTask downDataEI(string paths, string nameDATA, long? listedBytes, int index, string? sha256, bool replacing);
    void Reached(FileWalk.Examined examined);
    void Ended();
}

/// <summary>
/// The walk over one file list:
/// - every entry is judged once when the list arrives, so that the bytes to fetch are known before the first;
/// - entries are examined ahead while fewer than the parallel limit are on their way: present files are
///   done at once, the others hashed or downloaded side by side;
/// - entries are reached in list order only, each once it and every one before it are done, the last one
///   ending the walk.
/// </summary>
internal sealed class FileWalk
{
    /// <summary>An entry examined: whether it had to be fetched, and how that went (skipped: the connection was lost).</summary>
    public sealed record Examined(string Name, bool NeededFetch, bool Skipped = false, DownloadResult? Outcome = null);

    private readonly Stage stage;
    private readonly SyncState state;
    private readonly SyncRun run;
    private readonly IWalkSteps steps;
    /// <summary>Each entry as judged when the list arrived, used once by the walk.</summary>
    private readonly SyncEntry?[] judged;
    /// <summary>Entries examined but not yet reached, by position.</summary>
    private Examined?[] done = [];
    private int scan, inFlight, parallel;
    private long walkFrame;
    private bool ended;

    public FileWalk(Stage stage, SyncState state, IReadOnlyList<ListedFile> entries, SyncRun run, IWalkSteps steps)
    {
        (this.stage, this.state, Entries, this.run, this.steps) = (stage, state, entries, run, steps);
        judged = new SyncEntry?[entries.Count];
        long toFetch = 0;
        for (int i = 0; i < judged.Length; i++)
        {
            var entry = SyncEntry.Of(entries[i], stage.Data, state);
            judged[i] = entry;
            if (entry is { Refusal: null, IsCurrent: false, NeedsHash: false }) toFetch += entry.ListedBytes ?? 0;
        }
        Estimate = DownloadEstimate.For(toFetch, stage.Time);
    }

    public IReadOnlyList<ListedFile> Entries { get; }
    /// <summary>The 1-based entry to be reached next.</summary>
    public int Current { get; private set; } = 1;
    /// <summary>Shown while a large walk goes on; null when the files to fetch are few.</summary>
    public DownloadEstimate? Estimate { get; }
    /// <summary>Whether this is still the frame the walk began in, before the screen has shown it.</summary>
    public bool InFirstFrame => stage.FrameCount == walkFrame;

    public HashSet<string> ListedNames() => Entries.Select(entry => entry.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>Walks from the current entry; the list must hold one.</summary>
    public void Begin()
    {
        (scan, inFlight, walkFrame) = (Current - 1, 0, stage.FrameCount);
        parallel = Math.Max(1, (int)stage.Settings.GetNumber("Sync:ParallelDownloads", 8));
        done = new Examined?[Entries.Count];
        Step();
    }

    /// <summary>A download has ended: the entry is done, and the walk goes on.</summary>
    public void Arrived(int index, Examined examined)
    {
        inFlight--;
        done[index] = examined;
        Step();
    }

    /// <summary>What was examined is reached in list order, then more work starts, and what became ready is reached.</summary>
    private void Step()
    {
        Reach();
        Advance();
        Reach();
    }

    private void Advance()
    {
        while (!ended && scan < Entries.Count && inFlight < parallel)
        {
            int index = scan++;
            var entry = judged[index] ?? SyncEntry.Of(Entries[index], stage.Data, state);
            judged[index] = null;
            if (entry.Refusal is { } refusal)
            {
                stage.Log.Write($"Fichier refusé ({refusal}) : « {entry.Name} »");
                done[index] = new Examined(entry.Name, NeededFetch: true);
            }
            else if (entry.NeedsHash) HashThenFetch(index, entry);
            else if (entry.IsCurrent) done[index] = new Examined(entry.Name, NeededFetch: false);
            else Fetch(index, entry);
        }
    }

    /// <summary>Starts the entry's download; once the connection counts as lost, it counts as failed without asking.</summary>
    private void Fetch(int index, SyncEntry entry)
    {
        if (run.ConnectionLost)
        {
            done[index] = new Examined(entry.Name, NeededFetch: true, Skipped: true);
            return;
        }
        inFlight++;
        steps.downDataEI(entry.Path!, entry.Name, entry.ListedBytes, index, entry.Sha256, entry.Present);
    }

    /// <summary>A present file the walk cannot judge from its record: hashed off the UI thread, then judged.</summary>
    private ResumableTask HashThenFetch(int index, SyncEntry entry) => stage.Tasks.Start(nameof(HashThenFetch), async () =>
    {
        inFlight++;
        var sha256 = await stage.Hashes.Sha256(entry.Path!);
        inFlight--;
        if (sha256 is not null) state.Hashed(entry.Name, new FileInfo(entry.Path!), sha256);
        if (sha256 == entry.Sha256) done[index] = new Examined(entry.Name, NeededFetch: false);
        else Fetch(index, entry);
        Step();
    });

    /// <summary>Reaches the entries examined, in list order from the current one, up to one still on its way.</summary>
    private void Reach()
    {
        while (!ended && done[Current - 1] is { } examined)
        {
            done[Current - 1] = null;
            steps.Reached(examined);
            if (Current == Entries.Count)
            {
                ended = true;
                steps.Ended();
                return;
            }
            Current++;
        }
    }
}
