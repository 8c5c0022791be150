using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Parts;

/// <summary>
/// A horizontal track with a value from 0 to 1 that the user sets by pressing or dragging along it (a seek
/// bar, a volume). The program draws the track, the filled part and the knob, and turns the pointer into
/// <see cref="Press"/>, <see cref="Drag"/> and <see cref="Release"/>.
/// </summary>
public sealed class Slider : NodeComponent
{
    public override bool TakesHits => true;

    /// <summary>The knob's size; its half stays inside the node at either end of the track.</summary>
    public const float Knob = 16;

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

    /// <summary>Where the track runs across a node's rectangle.</summary>
    public static (float Left, float Width) TrackSpan(LayoutRect box) => (box.X + Knob / 2, MathF.Max(0, box.Width - Knob));

    /// <summary>Where a point falls along the track of a node's rectangle, from 0 to 1.</summary>
    public static float ValueAt(LayoutRect box, float x)
    {
        var (left, width) = TrackSpan(box);
        return width <= 0 ? 0 : Math.Clamp((x - left) / width, 0, 1);
    }

    public void SetByUser(float value)
    {
        Node.Stage?.Starts.StartWaiting();
        Value = Math.Clamp(value, 0, 1);
        foreach (var binding in OnChanged) binding.Invoke(Value);
    }
}
