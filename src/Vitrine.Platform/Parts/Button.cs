using Vitrine.Platform.Nodes;
using Vitrine.Platform.Scenes;

namespace Vitrine.Platform.Parts;

/// <summary>A clickable control that calls script methods bound in the scene.</summary>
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
