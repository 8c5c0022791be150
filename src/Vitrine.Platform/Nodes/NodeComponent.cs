namespace Vitrine.Platform.Nodes;

/// <summary>
/// Anything attached to a node: a part (state the program draws) or a script. It stays on the node it was added
/// to, and <see cref="OnDestroyed"/> runs once, when that node is destroyed, itself or with an ancestor. UI thread only.
/// </summary>
public abstract class NodeComponent
{
    /// <summary>The node this is attached to; set when attached.</summary>
    public UiNode Node { get; internal set; } = null!;

    /// <summary>The stage of the node; scripts reach the platform through it.</summary>
    public Stage Stage => Node.Stage ?? throw new InvalidOperationException($"« {Node.Name} » n'est pas dans l'arbre.");

    /// <summary>Called once when the node is destroyed (parts release what they hold).</summary>
    protected internal virtual void OnDestroyed() { }
}

/// <summary>A component that takes clicks: the nearest node upwards from the hit node that carries one gets the click.</summary>
public interface IClickHandler
{
    void OnClick(UiNode hit);
}

/// <summary>
/// A click handler that lets clicks through: a pointer never hits its node or anything inside it, so the click
/// goes to whatever lies beneath, and the handler is told of it too (a notice that a click dismisses).
/// </summary>
public interface IClickThrough : IClickHandler
{
}
