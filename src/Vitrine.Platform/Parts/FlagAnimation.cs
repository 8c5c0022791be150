using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// An animation switched by named boolean parameters. The program turns the node between
/// <see cref="OffAngle"/> and <see cref="OnAngle"/> while <see cref="Parameter"/> changes.
/// </summary>
public sealed class FlagAnimation : NodeComponent
{
    /// <summary>The parameters that are on. A set of names rather than a map to booleans: copying a map to a
    /// value type has a fresh process compile that map's copier at the first copy of the part.</summary>
    private HashSet<string> switchedOn = new(StringComparer.Ordinal);
    public string Parameter = "Open";
    public float OffAngle;
    public float OnAngle = 90;
    public float Seconds = 0.15f;

    public void SetBool(string name, bool value)
    {
        if (value) switchedOn.Add(name);
        else switchedOn.Remove(name);
    }

    /// <summary>Sets <see cref="Parameter"/>: a toggle's change can be bound to it in the scene.</summary>
    public void SetState(bool on) => SetBool(Parameter, on);

    public bool GetBool(string name) => switchedOn.Contains(name);

    /// <summary>The angle the animation is heading to.</summary>
    public float TargetAngle => GetBool(Parameter) ? OnAngle : OffAngle;
}
