using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;

namespace Vitrine.App;

/// <summary>
/// Brings the catalogue's files into the data directory: asks the server for its file list, walks it
/// entry by entry, downloads each missing or changed file (one at a time, a frame after deciding to),
/// moves the progress bar, then hands over to the user check: the sign-in panel, or the three builders.
/// An entry that lists a hash is current when the stored file has it (the hash recorded for the file is
/// used while the file is unchanged, else it is hashed off the UI thread); without one, by its size.
/// </summary>
/// <remarks>
/// One chain at a time: a start while a run waits for its list or a download, and a retry while one of
/// them is under way, are ignored, since the list, the counters and the local files are shared.
/// After <see cref="UnansweredLimit"/> downloads in a row without an answer the connection counts as
/// lost: the walk goes to its end without asking for the other files, which count as failed, and a
/// notice says how many files are missing, with a retry of its own. A list that cannot be fetched at all
/// (offline, or the server does not answer) ends the walk as after its last entry, on the stored files,
/// with the offline notice: the device opens on what it holds.
/// </remarks>
public sealed class DowloadTester : NodeScript
{
    private const string CounterText = "Synchronisation des Fichiers       ";
    private const int UnansweredLimit = 3;

    /// <summary>The file list's address.</summary>
    public string UrlConfig = "";
    /// <summary>
    /// The files' base address: a file is fetched from this followed by its name. Empty: the catalogue
    /// files' address setting, so that a static file server or CDN can serve them.
    /// </summary>
    public string UrlData = "";
    /// <summary>The progress track: its width is the whole bar's.</summary>
    public UiNode Loader = null!;
    /// <summary>The progress fill.</summary>
    public UiNode indicator = null!;
    public UiNode Txtprct = null!;
    public UiNode? LogPanel;
    public UiNode Txtindicator = null!;
    public List<UiNode> HideAtEnd = new();
    public XmlDataConstructSPE lunchAcc = null!;
    public XmlDataConstructMono lunchApp = null!;
    public XmlDataConstructMonoUser lunchAppUser = null!;
    /// <summary>Where the screen says what the run is doing, and where it stopped.</summary>
    public UiNode? TxtEtat;
    /// <summary>The notice of files missing at the end of a run, and its text.</summary>
    public UiNode? MissingNotice;
    public UiNode? MissingText;
    /// <summary>The retry button's look, shown only once the list could not be read or a download failed.</summary>
    public UiNode? RetryControl;
    /// <summary>Says that the walk ended without the server, and the catalogue is the stored one.</summary>
    public ConnectionNotice? Connection;
    /// <summary>What the last resynchronisation did: up to date, files updated, or what failed.</summary>
    public Notice? SyncNotice;
    /// <summary>The file list's entries as read; null until a list has come.</summary>
    private IReadOnlyList<ListedFile>? FichierListe;
    private float FichierCounts;
    private int Current_NumberFile = 1;
    private bool noNotif = true;

    private IReadOnlyList<ListedFile> entries = [];
    private SyncPhase phase;
    private bool userCheckHeld, userCheckDue;
    private bool userCheckAtEnd = true, connectionLost;
    private int missing, unansweredInARow, updated;
    private bool resyncing, documentsUpdated, endedOffline, networkFailed;
    /// <summary>Each entry as judged when the list arrived, used once by the walk; a retry judges it again.</summary>
    private SyncEntry?[] judged = [];
    /// <summary>Entries examined but not yet shown, by position; the scan position and the files on their way.</summary>
    private Examined?[] done = [];
    private int scan, inFlight;
    private long walkFrame;
    private readonly List<string> failedNames = new();
    private DownloadEstimate? estimate;

    private SyncState? state;
    /// <summary>Looked up once: the walk asks for it at every entry.</summary>
    private SyncState State => state ??= SyncState.Of(Stage.Data);

    private enum SyncPhase { Idle, Listing, Walking, Finished }

    /// <summary>An entry examined: whether it had to be fetched, and how that went (skipped: the connection was lost).</summary>
    private sealed record Examined(string Name, bool NeededFetch, bool Skipped = false, DownloadResult? Outcome = null);

    private int ParallelDownloads => Math.Max(1, (int)Stage.Settings.GetNumber("Sync:ParallelDownloads", 8));

    protected override void OnStart()
    {
        // The version check shows this screen and starts the run in one go: an answer handled before this
        // start hook may already have moved the bar, which is the run's own (it emptied it as it began).
        if (phase != SyncPhase.Idle || FichierListe is not null) return;
        SetLabel(Txtindicator, CounterText + "1 / 1");
        EmptyBar();
    }

    public void StartAPP() => Begin(userCheckAtEnd: true);

    /// <summary>The missing files' retry: a new run whose end does not repeat the user check, already made.</summary>
    public void RetryMissing()
    {
        if (phase is SyncPhase.Listing or SyncPhase.Walking) return;
        SetLabel(MissingText, SyncTexts.Walking);
        Begin(userCheckAtEnd: false);
    }

    private void Begin(bool userCheckAtEnd)
    {
        if (phase is SyncPhase.Listing or SyncPhase.Walking) return;
        if (userCheckAtEnd) MissingNotice?.Hide();
        (this.userCheckAtEnd, missing, unansweredInARow, connectionLost) = (userCheckAtEnd, 0, 0, false);
        (updated, endedOffline, networkFailed, estimate) = (0, false, false, null);
        failedNames.Clear();
        Current_NumberFile = 1;
        EmptyBar();
        GetList();
    }

    public ResumableTask GetList() => StartTask(async () =>
    {
        phase = SyncPhase.Listing;
        SetState(SyncTexts.Listing);
        RetryControl?.Hide();
        var answer = await Stage.Web.GetText(UrlConfig);
        (phase, FichierListe) = (SyncPhase.Idle, null);
        if (ListedFile.ReadAll(answer.Body) is not { } list)
        {
            if (!answer.Connected)
            {
                EndOffline();
                return;
            }
            SetState(SyncTexts.ListUnavailable);
            RetryControl?.Show();
            return;
        }
        FichierListe = entries = list;
        FichierCounts = entries.Count;
        JudgeEntries();
        SetState(estimate?.Text() ?? SyncTexts.Walking);
        CheckExit();
    }, nameof(GetList));

    /// <summary>
    /// Judges every entry once, as the walk will: the bytes still to fetch are known before the first, and a
    /// large total is shown with the time left as it comes.
    /// </summary>
    private void JudgeEntries()
    {
        judged = new SyncEntry?[entries.Count];
        long toFetch = 0;
        for (int i = 0; i < judged.Length; i++)
        {
            var entry = SyncEntry.Of(entries[i], Stage.Data, State);
            judged[i] = entry;
            if (entry is { Refusal: null, IsCurrent: false, NeedsHash: false }) toFetch += entry.ListedBytes ?? 0;
        }
        estimate = DownloadEstimate.For(toFetch, Stage.Time);
    }

    protected override void OnFrame()
    {
        if (phase == SyncPhase.Walking && estimate?.TextNow(Stage.Time) is { } text) SetState(text);
    }

    /// <summary>
    /// Examines the current entry and walks on. The retry button calls it: before any list has arrived it
    /// starts a run; while a list or a file is awaited, or once the walk is over, it does nothing.
    /// </summary>
    public void CheckExit()
    {
        if (phase != SyncPhase.Idle) return;
        if (FichierListe is null) StartAPP();
        else Walk();
    }

    private void Walk()
    {
        if (FichierCounts == 0)
        {
            Finish();
            return;
        }
        phase = SyncPhase.Walking;
        (scan, inFlight, walkFrame) = (Current_NumberFile - 1, 0, Stage.FrameCount);
        done = new Examined?[entries.Count];
        Step();
    }

    /// <summary>What was examined is shown in list order, then more work starts, and what became ready is shown.</summary>
    private void Step()
    {
        Commit();
        Advance();
        Commit();
    }

    /// <summary>
    /// Examines entries from the scan position while fewer than <see cref="ParallelDownloads"/> files are on
    /// their way: present files are done at once, the others start downloading (or hashing) side by side.
    /// </summary>
    private void Advance()
    {
        while (phase == SyncPhase.Walking && scan < entries.Count && inFlight < ParallelDownloads)
        {
            int index = scan++;
            var entry = judged[index] ?? SyncEntry.Of(entries[index], Stage.Data, State);
            judged[index] = null;
            if (entry.Refusal is { } refusal)
            {
                DebugLog($"Fichier refusé ({refusal}) : « {entry.Name} »");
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
        if (connectionLost)
        {
            done[index] = new Examined(entry.Name, NeededFetch: true, Skipped: true);
            return;
        }
        inFlight++;
        downDataEI(entry.Path!, entry.Name, entry.ListedBytes, index, entry.Sha256, entry.Present);
    }

    /// <summary>A present file the walk cannot judge from its record: hashed off the UI thread, then judged.</summary>
    private ResumableTask HashThenFetch(int index, SyncEntry entry) => StartTask(async () =>
    {
        inFlight++;
        var sha256 = await Stage.Hashes.Sha256(entry.Path!);
        inFlight--;
        if (sha256 is not null) State.Hashed(entry.Name, new FileInfo(entry.Path!), sha256);
        if (sha256 == entry.Sha256) done[index] = new Examined(entry.Name, NeededFetch: false);
        else Fetch(index, entry);
        Step();
    }, nameof(HashThenFetch));

    /// <summary>
    /// One file's download. Those decided in the step the list arrived in start a frame later, once the
    /// screen shows; the others at once, so that small files are not held to the frame rate.
    /// </summary>
    public ResumableTask downDataEI(string paths, string nameDATA, long? listedBytes = null, int index = 0, string? sha256 = null,
        bool replacing = false) => StartTask(async () =>
    {
        if (Stage.FrameCount == walkFrame) await NextFrame();
        var progress = estimate?.Started();
        var outcome = await Stage.Web.Download(CatalogueFiles.Address(FilesBase(), nameDATA), paths, listedBytes, progress, sha256);
        if (outcome.Succeeded) State.Downloaded(nameDATA, new FileInfo(paths), sha256, replacing);
        estimate?.Done(progress, outcome.Bytes);
        inFlight--;
        done[index] = new Examined(nameDATA, NeededFetch: true, Outcome: outcome);
        Step();
    }, nameof(downDataEI));

    /// <summary>No list without the server: the walk ends as after its last entry, on the files already here.</summary>
    private void EndOffline()
    {
        endedOffline = true;
        Connection?.SayOffline();
        Finish();
    }

    private string FilesBase() => UrlData.Length > 0 ? UrlData : CatalogueFiles.ServerBase(Stage);

    /// <summary>Shows the entries examined, in list order from the current one, up to one still on its way.</summary>
    private void Commit()
    {
        while (phase == SyncPhase.Walking && done[Current_NumberFile - 1] is { } examined)
        {
            done[Current_NumberFile - 1] = null;
            if (examined.NeededFetch) noNotif = false;
            if (examined.Skipped) Failed(examined.Name);
            if (examined.Outcome is { } outcome) downDone(examined.Name, outcome);
            if (!indicatorChange()) return;
        }
    }

    /// <summary>A failed or cut download counts as done: the previous file, if any, stays as it was.</summary>
    private void downDone(string nameDATA, DownloadResult outcome)
    {
        if (!outcome.Succeeded)
        {
            Failed(nameDATA);
            RetryControl?.Show();
            DebugLog($"Téléchargement en échec : « {nameDATA} » ({outcome.Error})");
        }
        else updated++;
        unansweredInARow = outcome.Unreachable ? unansweredInARow + 1 : 0;
        networkFailed |= outcome.Unreachable;
        if (unansweredInARow == UnansweredLimit)
        {
            connectionLost = true;
            DebugLog($"Connexion perdue : {UnansweredLimit} téléchargements de suite sans réponse, les fichiers restants ne sont pas demandés");
        }
    }

    /// <summary>Moves the display for the entry just done; true when another entry follows.</summary>
    private bool indicatorChange()
    {
        if (!noNotif) ShowProgress();
        if (Current_NumberFile != (int)FichierCounts)
        {
            Current_NumberFile++;
            return true;
        }
        Finish();
        return false;
    }

    /// <summary>Single-precision steps, as the bar has always moved: 14 steps over 600 end at 599.99994, shown 99 %.</summary>
    private void ShowProgress()
    {
        float track = Loader.Width;
        float width = indicator.Width + track / FichierCounts;
        indicator.Width = width;
        indicator.Height = Loader.Height;
        float ratio = width / track;
        float percent = ratio * 100f;
        SetLabel(Txtprct, (int)percent + " %");
        SetLabel(Txtindicator, CounterText + Current_NumberFile + " / " + ((long)FichierCounts).ToString(CultureInfo.InvariantCulture));
    }

    private void Failed(string name)
    {
        missing++;
        failedNames.Add(name);
    }

    private void Finish()
    {
        phase = SyncPhase.Finished;
        if (FichierListe is not null) RecordWalk();
        foreach (var node in HideAtEnd) node.Hide();
        ShowMissing();
        if (userCheckHeld) userCheckDue = true;
        else if (!userCheckAtEnd) return;
        else UserCheckAfterWalk();
    }

    /// <summary>The walk read its list whole: withdrawn files go, and a walk with nothing missing is the last complete one.</summary>
    private void RecordWalk()
    {
        var listed = entries.Select(entry => entry.Name).ToHashSet(StringComparer.Ordinal);
        bool lost = networkFailed || connectionLost;
        State.WalkEnded(listed, lost, complete: !lost && missing == 0, DebugLog);
    }

    /// <summary>
    /// A resynchronisation runs the walk and the version check side by side: the rebuild at the walk's end
    /// waits until the check hands over, so that it uses the documents the check may bring.
    /// </summary>
    public void BeginResync() => (userCheckHeld, userCheckDue, resyncing) = (true, false, true);

    /// <summary>
    /// The version check has reached its hand-over. During a resynchronisation the walk does the rest (one
    /// that already ended rebuilds now, one still running at its end) and this says so; otherwise the check
    /// hands over as at start-up. Without this, the check would start a second walk and every tree would be
    /// rebuilt once more.
    /// </summary>
    public bool TakeResyncHandOver(bool documentsFetched)
    {
        if (!userCheckHeld) return false;
        bool due = userCheckDue;
        (userCheckHeld, userCheckDue, documentsUpdated) = (false, false, documentsFetched);
        if (due) UserCheckAfterWalk();
        return true;
    }

    /// <summary>The user check that ends a walk; a resynchronisation's then says what it did.</summary>
    private void UserCheckAfterWalk()
    {
        CheckExitUSER();
        if (!resyncing) return;
        resyncing = false;
        if (endedOffline) SayResync(SyncTexts.ResyncOffline, NoticeTone.Failure);
        else if (missing > 0) SayResync(SyncTexts.ResyncIncomplete(missing), NoticeTone.Failure);
        else SayResync(SyncTexts.ResyncDone(updated, documentsUpdated), NoticeTone.Success);
    }

    /// <summary>The outcome of « Synchroniser », on its notice for a few seconds.</summary>
    public void SayResync(string text, NoticeTone tone)
    {
        resyncing = false;
        SyncNotice?.Say(text, tone);
    }

    public void simpleHide()
    {
        foreach (var node in HideAtEnd) node.Hide();
        CheckExitUSER();
    }

    /// <summary>Nobody signed in: the sign-in panel. Otherwise home screen, catalogue, personal catalogue.</summary>
    public void CheckExitUSER()
    {
        if (!Stage.Data.Exists("/dataUserSet.xml"))
        {
            LogPanel?.Show();
            return;
        }
        BuilderStart.Run(lunchAcc, lunchApp, lunchAppUser);
    }

    private void ShowMissing()
    {
        if (missing == 0)
        {
            MissingNotice?.Hide();
            return;
        }
        SetLabel(MissingText, SyncTexts.Missing(missing, failedNames));
        MissingNotice?.Show();
    }

    /// <summary>The run's state on the screen, and on the missing files' notice while it retries.</summary>
    private void SetState(string text)
    {
        SetLabel(TxtEtat, text);
        if (!userCheckAtEnd) SetLabel(MissingText, text);
    }

    private void EmptyBar()
    {
        indicator.Width = 0;
        indicator.Height = Loader.Height;
    }

    private static void SetLabel(UiNode? node, string text)
    {
        if (node?.Get<TextLabel>() is { } label) label.Text = text;
    }
}
