using System.Runtime.CompilerServices;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Base of every application script. Public fields are its configuration, set by the scene.
/// Start runs once, before the first frame hook after the node is first shown in the tree and before any
/// click, end of edit or submit reaches it, never inside the call that cloned or showed it.
/// </summary>
public abstract class NodeScript : NodeComponent
{
    public bool Started { get; internal set; }
    internal bool StartQueued { get; set; }

    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }

    /// <summary>Starts an async step chain on the UI thread: its first step runs now, inside this call.</summary>
    protected ResumableTask StartTask(Func<Task> body, [CallerArgumentExpression(nameof(body))] string name = "")
        => Stage.Tasks.Start(name, body);

    /// <summary>Suspends the calling task until the next frame.</summary>
    protected Task NextFrame() => Stage.Tasks.NextFrame();

    protected UiNode? Find(string name) => Stage.Find(name);
    protected UiNode? FindWithTag(string tag) => Stage.FindWithTag(tag);
    protected IReadOnlyList<UiNode> FindAllWithTag(string tag) => Stage.FindAllWithTag(tag);
    protected void DebugLog(string line) => Stage.Log.Write(line);
}
