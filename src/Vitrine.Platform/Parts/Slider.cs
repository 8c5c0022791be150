using Vitrine.Platform.Nodes;
using Vitrine.Platform.Scenes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// A horizontal track with a value from 0 to 1 that the user sets by pressing or dragging along it (a seek
/// bar, a volume). The program draws the track, the filled part and the knob, and turns the pointer into
/// <see cref="Press"/>, <see cref="Drag"/> and <see cref="Release"/>.
/// </summary>
public sealed class Slider : NodeComponent
{
    public float Value;
    public Rgba Track = Rgba.FromHex("#D8DDE5");
    public Rgba Fill = Rgba.FromHex("#E8772E");

    /// <summary>Methods called with the new value whenever the user moves it.</summary>
    public List<MethodBinding> OnChanged = new();

    /// <summary>The pointer holds the knob: whoever reports progress leaves the value alone meanwhile.</summary>
    public bool Held { get; private set; }

    public void Press(float value)
    {
        Held = true;
        SetByUser(value);
    }

    public void Drag(float value) => SetByUser(value);

    public void Release() => Held = false;

    public void SetByUser(float value)
    {
        Value = Math.Clamp(value, 0, 1);
        foreach (var binding in OnChanged) binding.Invoke(Value);
    }
}
