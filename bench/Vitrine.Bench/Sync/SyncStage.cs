using System.Diagnostics;
using Vitrine.App;
using Vitrine.Desktop.Window;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;

namespace Vitrine.Bench.Sync;

/// <summary>
/// A stage holding only the synchroniser and the nodes it moves (track, fill, labels, its screen), so
/// that a run measures the walk and the transfers and nothing of the catalogue's building.
/// </summary>
internal sealed class SyncStage : IDisposable
{
    private readonly PlatformServices services;
    private readonly UiNode screen;

    /// <param name="listUrl">The file list's address; by default the server's own.</param>
    public SyncStage(string dataDir, string server, string? listUrl = null)
    {
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { ["Web:RequestTimeoutSeconds"] = "60" });
        services = new PlatformServices(new DataDir(dataDir), settings, new DebugLog());
        Stage = new Stage(services);
        screen = new UiNode("SyncScreen");
        var track = Add(screen, "SyncTrack");
        track.Width = 600;
        Sync = new DowloadTester
        {
            UrlConfig = listUrl ?? server + "/brelo/index.php",
            UrlData = server + "/brelo/datas_STR/",
            Loader = track,
            indicator = Add(track, "SyncFill"),
            Txtprct = Label(screen, "SyncPercent"),
            Txtindicator = Label(screen, "SyncCounter"),
            HideAtEnd = [screen],
        };
        Add(screen, "Reessayer").Add(Sync);
        screen.SetParent(Stage.Root);
        Stage.RunFrame(1f / 60f);
    }

    public Stage Stage { get; }
    public DowloadTester Sync { get; }

    /// <summary>
    /// One run from its start to the user check; returns the elapsed time. Headless, the next frame runs as
    /// soon as nothing is in flight (a task waits for it) or something arrived; paced, on every tick.
    /// </summary>
    public TimeSpan Run(double? framesPerSecond = null)
    {
        screen.Show();
        var clock = Stopwatch.StartNew();
        using (Stage.Tasks.Enter()) Sync.StartAPP();
        var pacer = framesPerSecond is { } fps ? new FramePacer((int)fps) : null;
        while (screen.ActiveSelf)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(5)) throw new TimeoutException("synchronisation toujours en cours");
            if (pacer is not null) pacer.WaitForNextFrame(Stage.Tasks);
            else if (Stage.Tasks.InFlight > 0) Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(50));
            Stage.RunFrame(pacer is null ? 0f : 1f / pacer.Rate);
        }
        return clock.Elapsed;
    }

    /// <summary>The list's fetch and reading alone, through the stage's own web client and reader, as a run does them.</summary>
    public TimeSpan ListOnly()
    {
        var clock = Stopwatch.StartNew();
        Task<Vitrine.Platform.Web.WebText> answer;
        using (Stage.Tasks.Enter()) answer = Stage.Web.GetText(Sync.UrlConfig);
        while (!answer.IsCompleted)
        {
            Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(50));
            Stage.RunFrame(0f);
        }
        ListedFile.ReadAll(answer.Result.Body);
        return clock.Elapsed;
    }

    private static UiNode Add(UiNode parent, string name)
    {
        var node = new UiNode(name);
        node.SetParent(parent);
        return node;
    }

    private static UiNode Label(UiNode parent, string name)
    {
        var node = Add(parent, name);
        node.Add(new TextLabel());
        return node;
    }

    public void Dispose() => services.Dispose();
}
