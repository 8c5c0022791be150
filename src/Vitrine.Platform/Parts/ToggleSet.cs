using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// A group of exclusive toggles. Listing a toggle here makes this set its group. Without
/// <see cref="AllowSwitchOff"/>, a click on the toggle that is on leaves it on.
/// </summary>
public sealed class ToggleSet : NodeComponent
{
    private List<Toggle> toggles = new();

    public List<Toggle> Toggles
    {
        get => toggles;
        set
        {
            toggles = value;
            foreach (var toggle in value) toggle.Group = this;
        }
    }

    public bool AllowSwitchOff = true;

    public bool AnyOn => toggles.Any(t => t.IsOn);
    public Toggle? FirstActive => toggles.FirstOrDefault(t => t.IsOn && t.Node.IsShownInTree);

    internal void TurnOffAllBut(Toggle on)
    {
        foreach (var t in toggles)
            if (t != on) t.IsOn = false;
    }
}
