using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// An on/off control. In a <see cref="ToggleSet"/> at most one toggle is on: turning one on turns the others off
/// before its own change is told. A change is told once, to listeners then to the bound methods; setting the
/// state it has tells nothing.
/// </summary>
public sealed class Toggle : NodeComponent, IClickHandler
{
    private bool isOn;

    public ToggleSet? Group;

    /// <summary>Script methods called with the new state when it changes.</summary>
    public List<MethodBinding> OnChanged = new();

    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            if (value) Group?.TurnOffAllBut(this);
            Changed?.Invoke(value);
            foreach (var binding in OnChanged) binding.Invoke(value);
        }
    }

    public void OnClick(UiNode hit) => IsOn = Group is { AllowSwitchOff: false } || !IsOn;
}
