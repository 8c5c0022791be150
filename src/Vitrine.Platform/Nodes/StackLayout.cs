using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Children one after the other, with <see cref="Spacing"/> between them and <see cref="Padding"/> around.
/// Across the direction a child follows its own anchor (Stretch fills the width of a vertical stack);
/// along it, children anchored Stretch share the room the others leave.
/// </summary>
public sealed class StackLayout : LayoutPart
{
    private StackDirection direction;
    private float spacing, padding;
    private StackAlign align;

    public StackDirection Direction { get => direction; set => Set(ref direction, value); }
    public float Spacing { get => spacing; set => Set(ref spacing, value); }
    public float Padding { get => padding; set => Set(ref padding, value); }
    public StackAlign Align { get => align; set => Set(ref align, value); }
}
