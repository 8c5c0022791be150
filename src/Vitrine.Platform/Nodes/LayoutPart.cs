namespace Vitrine.Platform.Nodes;

/// <summary>
/// A part that decides how its node's children are placed. Setting a value it already has does nothing; any other
/// marks the node for the next layout pass.
/// </summary>
public abstract class LayoutPart : NodeComponent
{
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Node?.MarkLayoutDirty();
    }
}
