using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// An animation switched by named boolean parameters. The program turns the node between
/// <see cref="OffAngle"/> and <see cref="OnAngle"/> while <see cref="Parameter"/> changes.
/// </summary>
public sealed class FlagAnimation : NodeComponent
{
    public Dictionary<string, bool> Parameters = new();
    public string Parameter = "Open";
    public float OffAngle;
    public float OnAngle = 90;
    public float Seconds = 0.15f;

    public void SetBool(string name, bool value) => Parameters[name] = value;

    /// <summary>Sets <see cref="Parameter"/>: a toggle's change can be bound to it in the scene.</summary>
    public void SetState(bool on) => SetBool(Parameter, on);

    public bool GetBool(string name) => Parameters.TryGetValue(name, out var v) && v;

    /// <summary>The angle the animation is heading to.</summary>
    public float TargetAngle => GetBool(Parameter) ? OnAngle : OffAngle;
}
