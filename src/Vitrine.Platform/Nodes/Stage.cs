using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// The frame loop: owns the tree, the clock, the task queue, click delivery and the work in flight.
/// Windowed, the program drives it once per drawn frame; headless, tests and the scenario runner do.
/// <list type="bullet">
/// <item>a script's start hook runs once, at the first start pass after its node is shown in the tree, never
///   inside the hook or step that cloned or showed it;</item>
/// <item>no other hook comes before it: a frame begins with a start pass, and so does the delivery of a
///   click, an end of edit, a submit or a slider move, so that a tile built by one click and clicked by the
///   next (in the same frame, by the window or the scenario runner) meets its scripts started;</item>
/// <item>a failing hook is written to the debug log and ends that hook only.</item>
/// </list>
/// </summary>
public sealed class Stage
{
    private readonly List<NodeScript> pendingStarts = new();
    private readonly List<UiNode> laterLists = new();
    /// <summary>How many hooks are running (a hook may deliver a click of its own).</summary>
    private int hooksRunning;

    public Stage(PlatformServices services)
    {
        Services = services;
        Tasks = services.Tasks;
        Root = new UiNode("Root");
        Root.AttachTo(this);
        Layout = _ => LayoutPass.Run(this);
        Fetches = new FetchQueue(this);
        Pictures = new PictureFiles(Tasks);
        Keyboard = new KeyboardFocus(this);
    }

    /// <summary>Pictures of the data directory's files, read and decoded once for every view that shows them.</summary>
    public PictureFiles Pictures { get; }

    /// <summary>Turns for the requests nodes make for themselves (missing thumbnails), nearest the screen first.</summary>
    public FetchQueue Fetches { get; }

    public PlatformServices Services { get; }
    public TaskLoop Tasks { get; }
    public UiNode Root { get; }
    internal NodeIndex Index { get; } = new();

    public DataDir Data => Services.Data;
    public IWebClient Web => Services.Web;
    public AppSettings Settings => Services.Settings;
    public DebugLog Log => Services.Log;
    public NetworkStatus Network => Services.Network;
    public FileHashes Hashes => Services.Hashes;

    /// <summary>Pictures fetched from the server: once a run, kept between runs.</summary>
    public PictureCache FetchedPictures => Services.FetchedPictures;

    /// <summary>Seconds since the first frame, and the length of the last frame.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 800;

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Grows with every change the screen shows that is not a layout change: a label's text, a picture
    /// (setting the same value again is no change). With <see cref="LayoutDirty"/> and the task steps that
    /// ran, it tells the window whether there is anything new to draw.
    /// </summary>
    public long Changes { get; private set; }

    public void NoteChange() => Changes++;

    /// <summary>Grows whenever nodes may have moved on screen: a layout pass that placed anything, a scroll.</summary>
    public long Moves { get; private set; }

    public void NoteMove() => Moves++;

    /// <summary>Set when any node's layout changed; the program's layout pass clears it.</summary>
    public bool LayoutDirty { get; set; } = true;

    /// <summary>The layout pass for "rebuild layout at once"; by default the whole tree's (it skips what did not change).</summary>
    public Action<UiNode>? Layout { get; set; }

    /// <summary>Text sizes for fitted labels: an estimate until the window supplies its font's metrics.</summary>
    public ITextMeasure TextMeasure { get; set; } = new EstimatedTextMeasure();

    /// <summary>The control that keys act on; the focused input box gets typed characters.</summary>
    public KeyboardFocus Keyboard { get; }

    /// <summary>Idle: nothing queued, nothing in flight, no start hook waiting, no request waiting for its turn.</summary>
    public bool IsIdle => Tasks.IsIdle && !HasPendingStart && Fetches.Waiting == 0;

    private bool HasPendingStart => pendingStarts.Exists(s => !s.Started && s.Node.IsShownInTree);

    /// <summary>One frame: pending start hooks, frame hooks, then the task queue.</summary>
    public void RunFrame(float deltaTime)
    {
        using var _ = Tasks.Enter();
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
        RunPendingStarts();
        foreach (var script in Index.FramedScripts)
            if (script.Started && script.Node.IsShownInTree) RunHook(script, "frame", script.OnFrame);
        Tasks.Pump();
        RunPendingStarts();
    }

    /// <summary>
    /// Delivers a click whose hit node is <paramref name="hit"/>: to every handler of the nearest node upwards
    /// that has any, in the order they are attached (the scene's order), until one of them destroys that node;
    /// the start hooks still waiting run first.
    /// </summary>
    public void Click(UiNode hit)
    {
        using var _ = Tasks.Enter();
        StartWaiting();
        for (var node = hit; node is not null; node = node.Parent)
        {
            var handlers = node.Components.OfType<IClickHandler>().ToList();
            if (handlers.Count == 0) continue;
            foreach (var handler in handlers)
            {
                if (node.IsDestroyed) return; // an earlier handler removed it (a rebuild): the rest would act on nothing
                RunHook((NodeComponent)handler, "clic", () => handler.OnClick(hit));
            }
            return;
        }
    }

    /// <summary>The first shown node with this name.</summary>
    public UiNode? Find(string name)
    {
        BuildLaterHolding(name, null);
        foreach (var node in Index.Named(name))
            if (node.IsShownInTree) return node;
        return null;
    }

    public UiNode? FindWithTag(string tag)
    {
        BuildLaterHolding(null, tag);
        foreach (var node in Index.Tagged(tag))
            if (node.IsShownInTree) return node;
        return null;
    }

    public IReadOnlyList<UiNode> FindAllWithTag(string tag)
    {
        BuildLaterHolding(null, tag);
        return Index.Tagged(tag).Where(n => n.IsShownInTree).ToList();
    }

    /// <summary>Every node of this name in the tree, shown or not (the scene loader and the runner use it).</summary>
    public IReadOnlyList<UiNode> AllNamed(string name)
    {
        BuildLaterHolding(name, null);
        return [.. Index.Named(name)];
    }

    /// <summary>Set by the first layout pass: from then on a grid builds the children far from the screen later.</summary>
    public bool LaidOut { get; internal set; }

    /// <summary>The grids that build their children later (<see cref="UiNode.AddLater"/>), until emptied.</summary>
    public IReadOnlyCollection<UiNode> LaterLists => laterLists;

    internal void AddLaterList(UiNode list) => laterLists.Add(list);
    internal void RemoveLaterList(UiNode list) => laterLists.Remove(list);

    private void BuildLaterHolding(string? name, string? tag)
    {
        if (laterLists.Count == 0) return;
        foreach (var list in laterLists.ToArray())
            if (list.LaterMayHold(name, tag)) list.BuildLater(int.MaxValue);
    }

    internal void OnSubtreeShown(UiNode node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
            if (c is NodeScript { Started: false, StartQueued: false } s)
            {
                s.StartQueued = true;
                pendingStarts.Add(s);
            }
        foreach (var child in node.BuiltChildren) OnSubtreeShown(child);
    }

    /// <summary>Counts the start passes, so that a tile built late knows whether its start would have run by now.</summary>
    internal long StartPasses { get; private set; }

    /// <summary>Runs the waiting start hooks of a subtree built late whose start would already have run had it been built at once.</summary>
    internal void StartNow(UiNode node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
            if (c is NodeScript { Started: false, StartQueued: true } s && node.IsShownInTree)
            {
                s.Started = true;
                RunHook(s, "start", s.OnStart);
            }
        foreach (var child in node.BuiltChildren) StartNow(child);
    }

    /// <summary>
    /// The start pass that comes before the delivery of an input event. Inside a hook it does nothing: the
    /// nodes that hook cloned or showed start at the next pass, not inside the call that made them.
    /// </summary>
    internal void StartWaiting()
    {
        if (hooksRunning > 0 || pendingStarts.Count == 0) return;
        using var _ = Tasks.Enter();
        RunPendingStarts();
    }

    private void RunPendingStarts()
    {
        StartPasses++;
        for (int round = 0; round < 100 && pendingStarts.Count > 0; round++)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (var script in batch)
            {
                script.StartQueued = false;
                if (script.Started || script.Node.IsDestroyed) continue;
                if (!script.Node.IsShownInTree) continue;
                script.Started = true;
                RunHook(script, "start", script.OnStart);
            }
        }
    }

    private void RunHook(NodeComponent owner, string hook, Action action)
    {
        hooksRunning++;
        try { action(); }
        catch (Exception e)
        {
            Log.Write($"{owner.GetType().Name} ({owner.Node?.Name}) : échec du crochet {hook} : {e.GetType().Name}: {e.Message}");
        }
        finally { hooksRunning--; }
    }
}
