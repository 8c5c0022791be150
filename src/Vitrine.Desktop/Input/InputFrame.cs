using System.Numerics;
using Raylib_cs;

namespace Vitrine.Desktop.Input;

/// <summary>What happened to the left button, in order, within one frame.</summary>
public enum PointerAction { Press, Release }

/// <summary>A key that went down (or repeated) with the modifiers held at the time.</summary>
public readonly record struct KeyStroke(KeyboardKey Key, bool Shift = false, bool Ctrl = false);

/// <summary>One frame of input, from raylib or from a scenario's commands, in a form the router takes alike.</summary>
public sealed class InputFrame
{
    public Vector2 Pointer { get; set; }
    public List<PointerAction> Buttons { get; } = new();
    public Vector2 Wheel { get; set; }
    public bool Ctrl { get; set; }
    public bool Shift { get; set; }
    public List<int> Characters { get; } = new();
    public List<KeyStroke> Keys { get; } = new();

    public bool IsEmpty => Buttons.Count == 0 && Wheel == Vector2.Zero && Characters.Count == 0 && Keys.Count == 0;
}
