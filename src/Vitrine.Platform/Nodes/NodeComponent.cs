using System.Numerics;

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

    /// <summary>Whether the pointer stops at this part's node even without a click handler (a viewer, a slider, a
    /// scroll view for wheel and drag, a filled panel): see <see cref="HitTest"/>.</summary>
    public virtual bool TakesHits => false;

    /// <summary>Whether this part hides what lies under its node from the pointer and the keyboard (a filled
    /// backdrop or card): the controls it covers leave the focus order.</summary>
    public virtual bool Covers => false;

    /// <summary>Told by a grid that builds its children later when this node leaves the screen's reach (true) or
    /// comes back near it; a picture lets its pixels go meanwhile.</summary>
    public virtual void SetFar(bool isFar) { }

    /// <summary>The size of the content this part shows, for a node that fits its content; null when it shows none
    /// that can be measured (only text is).</summary>
    /// <param name="maxWidth">The width the content may take; infinite when the node fits its width.</param>
    protected internal virtual Vector2? MeasureContent(ITextMeasure measure, float maxWidth) => null;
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
