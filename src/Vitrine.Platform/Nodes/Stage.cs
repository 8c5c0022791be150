using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// The frame loop: owns the tree, the clock, the task queue, click delivery and the work in flight. The scripts
/// waiting to start are <see cref="StartHooks"/>'s, which runs every hook (a failing one is logged and ends
/// alone); the lookups by name and tag are <see cref="NodeLookup"/>'s.
/// Windowed, the program drives it once per drawn frame; headless, tests and the scenario runner do.
/// <list type="bullet">
/// <item>no hook comes before a script's start hook: a frame begins with a start pass, and so does the delivery
///   of a click, an end of edit, a submit or a slider move, so that a tile built by one click and clicked by the
///   next (in the same frame, by the window or the scenario runner) meets its scripts started.</item>
/// </list>
/// </summary>
public sealed class Stage
{
    private readonly NodeLookup lookup;

    public Stage(PlatformServices services)
    {
        Services = services;
        Tasks = services.Tasks;
        Starts = new StartHooks(Tasks, services.Log);
        Later = new LaterGrids();
        lookup = new NodeLookup(Index, Later);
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
    internal StartHooks Starts { get; }

    /// <summary>The grids that build their children later, which lookups and layout build from.</summary>
    internal LaterGrids Later { get; }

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
    public bool IsIdle => Tasks.IsIdle && !Starts.AnyWaiting && Fetches.Waiting == 0;

    /// <summary>One frame: pending start hooks, frame hooks, then the task queue.</summary>
    public void RunFrame(float deltaTime)
    {
        using var _ = Tasks.Enter();
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
        Starts.RunPass();
        foreach (var script in Index.FramedScripts)
            if (script.Started && script.Node.IsShownInTree) Starts.Run(script, "frame", script.OnFrame);
        Tasks.Pump();
        Starts.RunPass();
    }

    /// <summary>
    /// Delivers a click whose hit node is <paramref name="hit"/>: to every handler of the nearest node upwards
    /// that has any, in the order they are attached (the scene's order), until one of them destroys that node;
    /// the start hooks still waiting run first.
    /// </summary>
    public void Click(UiNode hit)
    {
        using var _ = Tasks.Enter();
        Starts.StartWaiting();
        for (var node = hit; node is not null; node = node.Parent)
        {
            var handlers = node.Components.OfType<IClickHandler>().ToList();
            if (handlers.Count == 0) continue;
            foreach (var handler in handlers)
            {
                if (node.IsDestroyed) return; // an earlier handler removed it (a rebuild): the rest would act on nothing
                Starts.Run((NodeComponent)handler, "clic", () => handler.OnClick(hit));
            }
            return;
        }
    }

    /// <summary>The first shown node with this name.</summary>
    public UiNode? Find(string name) => lookup.Find(name);

    public UiNode? FindWithTag(string tag) => lookup.FindWithTag(tag);

    public IReadOnlyList<UiNode> FindAllWithTag(string tag) => lookup.FindAllWithTag(tag);

    /// <summary>Every node of this name in the tree, shown or not (the scene loader and the runner use it).</summary>
    public IReadOnlyList<UiNode> AllNamed(string name) => lookup.AllNamed(name);

    /// <summary>The grids that build their children later (<see cref="GridLayout.AddLater"/>), until emptied.</summary>
    public IReadOnlyCollection<UiNode> LaterLists => Later.Nodes;
}
