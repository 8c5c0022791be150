namespace Vitrine.Platform.Nodes;

/// <summary>
/// Sizes the node to what it holds: its laid-out children (a stack's padding included), or, without
/// children, its label's text plus <see cref="Padding"/> on each side. Children stretched along a fitted
/// axis do not count towards the size; they fill it afterwards.
/// </summary>
public sealed class FitContent : LayoutPart
{
    private bool width, height = true;
    private float padding;

    public bool Width { get => width; set => Set(ref width, value); }
    public bool Height { get => height; set => Set(ref height, value); }
    public float Padding { get => padding; set => Set(ref padding, value); }
}
