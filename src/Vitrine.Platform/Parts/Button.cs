using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// A clickable control: each click that reaches its node calls the script methods bound in the scene, in their
/// order, with <see cref="Argument"/> for those that take a value.
/// </summary>
public sealed class Button : NodeComponent, IClickHandler
{
    public List<MethodBinding> OnClickCall = new();

    /// <summary>The value given to bound methods that take one (a file name for a viewer, say).</summary>
    public string? Argument;

    public void OnClick(UiNode hit)
    {
        foreach (var binding in OnClickCall) binding.Invoke(Argument);
    }
}
