using Vitrine.Platform.Web;

namespace Vitrine.App;

/// <summary>How far the server answered a run: the reach only worsens while the run goes on.</summary>
internal enum SyncReach
{
    /// <summary>Every download had an answer, whatever it was.</summary>
    Answered,
    /// <summary>Some download got no answer: files that the list no longer names are kept.</summary>
    Unanswered,
    /// <summary><see cref="SyncRun.UnansweredLimit"/> downloads in a row without an answer: the rest is not asked for.</summary>
    Lost,
    /// <summary>No list without the server: the run ended on the files already here.</summary>
    Offline,
}

/// <summary>
/// One run of the synchroniser: whether its end makes the user check (a retry of missing files does not),
/// the files it could not bring, the files it updated, and how far the server answered.
/// </summary>
internal sealed class SyncRun(bool userCheckAtEnd)
{
    public const int UnansweredLimit = 3;

    private readonly List<string> failedNames = new();
    private int unansweredInARow;

    public bool UserCheckAtEnd { get; } = userCheckAtEnd;
    public SyncReach Reach { get; private set; }
    public int Updated { get; private set; }
    public int Missing => failedNames.Count;
    public IReadOnlyList<string> FailedNames => failedNames;

    public bool ConnectionLost => Reach == SyncReach.Lost;
    /// <summary>Whether the walk met a download without an answer; a walk's end only, so never offline.</summary>
    public bool NetworkFailed => Reach is SyncReach.Unanswered or SyncReach.Lost;

    public void Failed(string name) => failedNames.Add(name);

    public void EndedOffline() => Reach = SyncReach.Offline;

    /// <summary>Counts a download's outcome; true when it is the one that makes the connection count as lost.</summary>
    public bool Counted(string name, DownloadResult outcome)
    {
        if (outcome.Succeeded) Updated++;
        else Failed(name);
        unansweredInARow = outcome.Unreachable ? unansweredInARow + 1 : 0;
        if (outcome.Unreachable && Reach == SyncReach.Answered) Reach = SyncReach.Unanswered;
        if (unansweredInARow != UnansweredLimit) return false;
        Reach = SyncReach.Lost;
        return true;
    }

    /// <summary>What a resynchronisation that ended on this run says, with whether the version check brought documents.</summary>
    public (string Text, NoticeTone Tone) ResyncOutcome(bool documentsUpdated)
    {
        if (Reach == SyncReach.Offline) return (SyncTexts.ResyncOffline, NoticeTone.Failure);
        if (Missing > 0) return (SyncTexts.ResyncIncomplete(Missing), NoticeTone.Failure);
        return (SyncTexts.ResyncDone(Updated, documentsUpdated), NoticeTone.Success);
    }
}
