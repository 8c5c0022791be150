using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>A group of exclusive toggles.</summary>
public sealed class ToggleSet : NodeComponent
{
    public List<Toggle> Toggles = new();
    public bool AllowSwitchOff = true;

    public bool AnyOn => Toggles.Any(t => t.IsOn);
    public Toggle? FirstActive => Toggles.FirstOrDefault(t => t.IsOn && t.Node.IsShownInTree);

    internal void TurnOffAllBut(Toggle on)
    {
        foreach (var t in Toggles)
            if (t != on) t.IsOn = false;
    }
}
