using Vitrine.Platform.Nodes;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;

namespace Vitrine.App;

/// <summary>
/// Brings the catalogue's files into the data directory: asks the server for its file list, walks it
/// entry by entry, downloads each missing or changed file (one at a time, a frame after deciding to),
/// moves the progress bar, then hands over to the user check: the sign-in panel, or the three builders.
/// An entry that lists a hash is current when the stored file has it (the hash recorded for the file is
/// used while the file is unchanged, else it is hashed off the UI thread); without one, by its size.
/// The walk (<see cref="FileWalk"/>), what the screen shows (<see cref="SyncDisplay"/>) and what follows the
/// walk (<see cref="SyncHandOver"/>) are types of their own; this script wires them to the scene.
/// </summary>
/// <remarks>
/// One chain at a time: a start while a run waits for its list or a download, and a retry while one of
/// them is under way, are ignored, since the list, the counters and the local files are shared.
/// After <see cref="SyncRun.UnansweredLimit"/> downloads in a row without an answer the connection counts as
/// lost: the walk goes to its end without asking for the other files, which count as failed, and a
/// notice says how many files are missing, with a retry of its own. A list that cannot be fetched at all
/// (offline, or the server does not answer) ends the walk as after its last entry, on the stored files,
/// with the offline notice: the device opens on what it holds.
/// </remarks>
public sealed class DowloadTester : NodeScript, IWalkSteps
{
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
    /// <summary>The walk over the file list as read, which holds the entries, N and n; null until a list has come.</summary>
    private FileWalk? FichierListe;
    /// <summary>Until the first entry of the program's life that needed fetching is reached, entries reached do not move the display.</summary>
    private bool noNotif = true;

    private SyncPhase phase;
    private SyncRun run = new(userCheckAtEnd: true);
    private SyncDisplay? display;
    private SyncHandOver? handOver;
    /// <summary>The files' base address, worked out once a walk rather than for every file.</summary>
    private string? filesBase;
    private SyncState? state;

    private enum SyncPhase { Idle, Listing, Walking, Finished }

    private int Current_NumberFile => FichierListe?.Current ?? 1;
    private float FichierCounts => FichierListe?.Entries.Count ?? 0;
    /// <summary>Looked up once: the walk judges every entry against it, and each download records itself in it.</summary>
    private SyncState State => state ??= SyncState.Of(Stage.Data);
    private SyncDisplay Display => display ??= new(Loader, indicator, Txtprct, Txtindicator, TxtEtat, MissingNotice, MissingText);
    private SyncHandOver HandOver => handOver ??= new(CheckExitUSER, SyncNotice);

    protected override void OnStart()
    {
        // The version check shows this screen and starts the run in one go: an answer handled before this
        // start hook may already have moved the bar, which is the run's own (it emptied it as it began).
        if (phase != SyncPhase.Idle || FichierListe is not null) return;
        Display.Reset();
    }

    public void StartAPP() => Begin(userCheckAtEnd: true);

    /// <summary>The missing files' retry: a new run whose end does not repeat the user check, already made.</summary>
    public void RetryMissing()
    {
        if (phase is SyncPhase.Listing or SyncPhase.Walking) return;
        Display.Retrying();
        Begin(userCheckAtEnd: false);
    }

    private void Begin(bool userCheckAtEnd)
    {
        if (phase is SyncPhase.Listing or SyncPhase.Walking) return;
        if (userCheckAtEnd) Display.HideMissing();
        (run, FichierListe) = (new SyncRun(userCheckAtEnd), null);
        Display.EmptyBar();
        GetList();
    }

    public ResumableTask GetList() => StartTask(async () =>
    {
        phase = SyncPhase.Listing;
        Display.State(SyncTexts.Listing, run);
        RetryControl?.Hide();
        var answer = await Stage.Web.GetText(UrlConfig);
        phase = SyncPhase.Idle;
        if (ListedFile.ReadAll(answer.Body) is not { } list)
        {
            if (!answer.Connected)
            {
                EndOffline();
                return;
            }
            Display.State(SyncTexts.ListUnavailable, run);
            RetryControl?.Show();
            return;
        }
        FichierListe = new FileWalk(Stage, State, list, run, this);
        Display.State(FichierListe.Estimate?.Text() ?? SyncTexts.Walking, run);
        CheckExit();
    }, nameof(GetList));

    protected override void OnFrame()
    {
        if (phase == SyncPhase.Walking && FichierListe!.Estimate?.TextNow(Stage.Time) is { } text) Display.State(text, run);
    }

    /// <summary>
    /// Examines the current entry and walks on. The retry button calls it: before any list has arrived it
    /// starts a run; while a list or a file is awaited, or once the walk is over, it does nothing.
    /// </summary>
    public void CheckExit()
    {
        if (phase != SyncPhase.Idle) return;
        if (FichierListe is null) StartAPP();
        else if (FichierCounts == 0) Finish();
        else
        {
            (phase, filesBase) = (SyncPhase.Walking, null);
            FichierListe.Begin();
        }
    }

    /// <summary>
    /// One file's download. Those decided in the step the list arrived in start a frame later, once the
    /// screen shows; the others at once, so that small files are not held to the frame rate.
    /// </summary>
    public ResumableTask downDataEI(string paths, string nameDATA, long? listedBytes = null, int index = 0, string? sha256 = null,
        bool replacing = false) => StartTask(async () =>
    {
        var walk = FichierListe!;
        if (walk.InFirstFrame) await NextFrame();
        var progress = walk.Estimate?.Started();
        var outcome = await Stage.Web.Download(CatalogueFiles.Address(filesBase ??= FilesBase(), nameDATA), paths, listedBytes, progress, sha256);
        if (outcome.Succeeded) State.Downloaded(nameDATA, new FileInfo(paths), sha256, replacing);
        walk.Estimate?.Done(progress, outcome.Bytes);
        walk.Arrived(index, new FileWalk.Examined(nameDATA, NeededFetch: true, Outcome: outcome));
    }, nameof(downDataEI));

    void IWalkSteps.Reached(FileWalk.Examined examined)
    {
        if (examined.NeededFetch) noNotif = false;
        if (examined.Skipped) run.Failed(examined.Name);
        if (examined.Outcome is { } outcome) downDone(examined.Name, outcome);
        indicatorChange();
    }

    void IWalkSteps.Ended() => Finish();

    /// <summary>A failed or cut download counts as done: the previous file, if any, stays as it was.</summary>
    private void downDone(string nameDATA, DownloadResult outcome)
    {
        bool lost = run.Counted(nameDATA, outcome);
        if (!outcome.Succeeded)
        {
            RetryControl?.Show();
            DebugLog($"Téléchargement en échec : « {nameDATA} » ({outcome.Error})");
        }
        if (lost)
            DebugLog($"Connexion perdue : {SyncRun.UnansweredLimit} téléchargements de suite sans réponse, les fichiers restants ne sont pas demandés");
    }

    /// <summary>Moves the display for the entry just reached, once any download has happened.</summary>
    private void indicatorChange()
    {
        if (!noNotif) Display.Moved(Current_NumberFile, FichierCounts);
    }

    /// <summary>No list without the server: the walk ends as after its last entry, on the files already here.</summary>
    private void EndOffline()
    {
        run.EndedOffline();
        Connection?.SayOffline();
        Finish();
    }

    private string FilesBase() => UrlData.Length > 0 ? UrlData : CatalogueFiles.ServerBase(Stage);

    private void Finish()
    {
        phase = SyncPhase.Finished;
        if (FichierListe is not null) RecordWalk(FichierListe);
        foreach (var node in HideAtEnd) node.Hide();
        Display.ShowMissing(run);
        HandOver.WalkEnded(run);
    }

    /// <summary>The walk read its list whole: withdrawn files go, and a walk with nothing missing is the last complete one.</summary>
    private void RecordWalk(FileWalk walk) =>
        State.WalkEnded(walk.ListedNames(), run.NetworkFailed, complete: !run.NetworkFailed && run.Missing == 0, DebugLog);

    /// <summary>
    /// A resynchronisation runs the walk and the version check side by side: the rebuild at the walk's end
    /// waits until the check hands over, so that it uses the documents the check may bring.
    /// </summary>
    public void BeginResync() => HandOver.BeginResync();

    /// <summary>
    /// The version check has reached its hand-over. During a resynchronisation the walk does the rest (one
    /// that already ended rebuilds now, one still running at its end) and this says so; otherwise the check
    /// hands over as at start-up. Without this, the check would start a second walk and every tree would be
    /// rebuilt once more.
    /// </summary>
    public bool TakeResyncHandOver(bool documentsFetched) => HandOver.TakeFromVersionCheck(documentsFetched, run);

    /// <summary>The outcome of « Synchroniser », on its notice for a few seconds.</summary>
    public void SayResync(string text, NoticeTone tone) => HandOver.Say(text, tone);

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
}
