using Raylib_cs;

namespace Vitrine.Desktop.Input;

/// <summary>Reads one frame of input from raylib, adding the quick clicks raylib loses from the X server's raw events.</summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly KeyboardKey[] Repeating =
        { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    private readonly X11RawButtons? raw = X11RawButtons.TryOpen();

    public InputFrame Read()
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var frame = new InputFrame { Pointer = Raylib.GetMousePosition(), Wheel = Raylib.GetMouseWheelMoveV(), Shift = shift, Ctrl = ctrl };
        frame.Buttons.AddRange(Buttons());
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) frame.Characters.Add(c);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) frame.Keys.Add(new KeyStroke((KeyboardKey)k, shift, ctrl));
        foreach (var key in Repeating)
            if (Raylib.IsKeyPressedRepeat(key)) frame.Keys.Add(new KeyStroke(key, shift, ctrl));
        return frame;
    }

    /// <summary>
    /// raylib's transitions; when it saw none and the button is up while the server reports a press and a
    /// release, that click happened inside one frame and raylib will never report it: deliver it here.
    /// </summary>
    private List<PointerAction> Buttons()
    {
        var seen = new List<PointerAction>();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) seen.Add(PointerAction.Press);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) seen.Add(PointerAction.Release);
        var server = raw?.Drain();
        bool lostClick = seen.Count == 0 && !Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.IsCursorOnScreen()
            && server is not null && server.IndexOf(PointerAction.Press) is >= 0 and var press
            && server.IndexOf(PointerAction.Release, press) > press;
        return lostClick ? new List<PointerAction> { PointerAction.Press, PointerAction.Release } : seen;
    }

    public void Dispose() => raw?.Dispose();
}
