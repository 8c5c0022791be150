using System.Runtime.CompilerServices;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Turns each flag animation's node towards the angle of its current state, over <see cref="FlagAnimation.Seconds"/>.
/// A node seen for the first time starts at its target, so nothing spins when a screen appears.
/// </summary>
public sealed class FlagAnimator
{
    private readonly ConditionalWeakTable<FlagAnimation, StrongBox<float>> angles = new();

    /// <summary>Whether some arrow was still turning during this frame.</summary>
    public bool Moving { get; private set; }

    public void BeginFrame() => Moving = false;

    /// <summary>The angle to draw this frame, after a step of <paramref name="deltaTime"/> seconds.</summary>
    public float Step(FlagAnimation flag, float deltaTime)
    {
        float target = flag.TargetAngle;
        if (!angles.TryGetValue(flag, out var angle))
        {
            angles.Add(flag, new StrongBox<float>(target));
            return target;
        }
        float distance = target - angle.Value;
        if (distance == 0) return target;
        float speed = MathF.Abs(flag.OnAngle - flag.OffAngle) / MathF.Max(flag.Seconds, 0.001f);
        float step = speed * deltaTime;
        angle.Value = MathF.Abs(distance) <= step ? target : angle.Value + MathF.Sign(distance) * step;
        Moving |= angle.Value != target;
        return angle.Value;
    }
}
