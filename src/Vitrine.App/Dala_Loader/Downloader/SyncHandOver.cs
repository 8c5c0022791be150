namespace Vitrine.App;

/// <summary>
/// What follows a walk: the user check (the sign-in panel, or the builders). During a resynchronisation the
/// walk and the version check run side by side: the user check waits for the check's hand-over, so that
/// the rebuild uses the documents the check may bring, and the outcome is then said on the notice.
/// </summary>
internal sealed class SyncHandOver(Action userCheck, Notice? notice)
{
    /// <summary>Open: a walk's end makes the user check at once. Held: a resynchronisation waits for the
    /// version check. Due: and its walk has ended, so the check's hand-over makes the user check.</summary>
    private enum Gate { Open, Held, Due }

    private Gate gate;
    /// <summary>A resynchronisation whose outcome is still to be said, and whether its version check brought documents.</summary>
    private bool resyncing, documentsUpdated;

    public void BeginResync() => (gate, resyncing) = (Gate.Held, true);

    public void WalkEnded(SyncRun run)
    {
        if (gate != Gate.Open) gate = Gate.Due;
        else if (run.UserCheckAtEnd) AfterWalk(run);
    }

    /// <summary>
    /// The version check has reached its hand-over: false when no resynchronisation holds the user check.
    /// Otherwise a walk that already ended makes it now, and one still running will at its end.
    /// </summary>
    public bool TakeFromVersionCheck(bool documentsFetched, SyncRun run)
    {
        if (gate == Gate.Open) return false;
        bool due = gate == Gate.Due;
        (gate, documentsUpdated) = (Gate.Open, documentsFetched);
        if (due) AfterWalk(run);
        return true;
    }

    /// <summary>The outcome of « Synchroniser », on its notice for a few seconds.</summary>
    public void Say(string text, NoticeTone tone)
    {
        resyncing = false;
        notice?.Say(text, tone);
    }

    private void AfterWalk(SyncRun run)
    {
        userCheck();
        if (!resyncing) return;
        var (text, tone) = run.ResyncOutcome(documentsUpdated);
        Say(text, tone);
    }
}
