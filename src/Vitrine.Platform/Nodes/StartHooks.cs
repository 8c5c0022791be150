using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// The scripts waiting for their start hook, and the running of every hook.
/// <list type="bullet">
/// <item>a script is registered when its node is shown in the tree and starts at the next start pass, once;</item>
/// <item>inside a hook a start pass does nothing, so the nodes a hook cloned or showed start after it, never
///   inside the call that made them;</item>
/// <item>a failing hook is written to the debug log and ends that hook only.</item>
/// </list>
/// UI thread only.
/// </summary>
internal sealed class StartHooks(TaskLoop tasks, DebugLog log)
{
    private readonly List<NodeScript> pending = new();
    /// <summary>How many hooks are running (a hook may deliver a click of its own).</summary>
    private int running;

    /// <summary>Counts the start passes, so that a tile built late knows whether its start would have run by now.</summary>
    public long Passes { get; private set; }

    /// <summary>A script waits whose node is shown.</summary>
    public bool AnyWaiting => pending.Exists(s => !s.Started && s.Node.IsShownInTree);

    /// <summary>Registers the scripts of a subtree just shown that have not started.</summary>
    public void Shown(UiNode node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
            if (c is NodeScript { Started: false, StartQueued: false } s)
            {
                s.StartQueued = true;
                pending.Add(s);
            }
        foreach (var child in node.BuiltChildren) Shown(child);
    }

    /// <summary>Runs the waiting start hooks of a subtree built late whose start would already have run had it been built at once.</summary>
    public void StartNow(UiNode node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
            if (c is NodeScript { Started: false, StartQueued: true } s && node.IsShownInTree)
            {
                s.Started = true;
                Run(s, "start", s.OnStart);
            }
        foreach (var child in node.BuiltChildren) StartNow(child);
    }

    /// <summary>The start pass that comes before the delivery of an input event; nothing inside a hook.</summary>
    public void StartWaiting()
    {
        if (running > 0 || pending.Count == 0) return;
        using var _ = tasks.Enter();
        RunPass();
    }

    /// <summary>A start pass: the waiting scripts whose nodes are shown start, then those their hooks showed.</summary>
    public void RunPass()
    {
        Passes++;
        for (int round = 0; round < 100 && pending.Count > 0; round++)
        {
            var batch = pending.ToArray();
            pending.Clear();
            foreach (var script in batch)
            {
                script.StartQueued = false;
                if (script.Started || script.Node.IsDestroyed) continue;
                if (!script.Node.IsShownInTree) continue;
                script.Started = true;
                Run(script, "start", script.OnStart);
            }
        }
    }

    public void Run(NodeComponent owner, string hook, Action action)
    {
        running++;
        try { action(); }
        catch (Exception e)
        {
            log.Write($"{owner.GetType().Name} ({owner.Node?.Name}) : échec du crochet {hook} : {e.GetType().Name}: {e.Message}");
        }
        finally { running--; }
    }
}
