using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Layout;

/// <summary>A part that decides how its node's children are placed; changing a value marks the layout.</summary>
public abstract class LayoutPart : NodeComponent
{
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Node?.MarkLayoutDirty();
    }
}
