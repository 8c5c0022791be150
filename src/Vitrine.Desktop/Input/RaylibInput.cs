using Raylib_cs;

namespace Vitrine.Desktop.Input;

/// <summary>
/// Reads one frame of input from raylib, with the left button from the X server's raw events when they can be had.
/// <list type="bullet">
/// <item>raylib polls the devices at the end of each drawn frame, before the wait for the next one; a read
/// takes what that poll gathered, then polls again, so the pointer is the one of now, not one wait old.</item>
/// <item>The raw events are drained just before that poll (with a round trip that lets the X server hand
/// raylib everything it sent before them), so each press or release they hold happened at or before the
/// pointer position the frame carries: a quick click lands where the pointer was, not where it had been.</item>
/// <item>raylib keeps one button state a poll, so a press and release inside one poll vanish there; the
/// raw events keep both, and a press and release split across two reads arrive in two frames, in order.</item>
/// </list>
/// </summary>
/// <remarks>The pointer is given in the layout's pixels: the screen's divided by the UI scale.</remarks>
public sealed class RaylibInput(float scale = 1) : IDisposable
{
    private static readonly KeyboardKey[] Repeating =
        { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    private readonly X11RawButtons? raw = X11RawButtons.TryOpen();
    private readonly RawClicks clicks = new();

    /// <summary>Whether the window was asked to close; raylib forgets it at its next poll, so it is kept here.</summary>
    public bool CloseRequested { get; private set; }

    public InputFrame Read()
    {
        var frame = new InputFrame();
        var seen = new List<PointerAction>();
        Collect(frame, seen);
        var server = raw?.Drain();
        Raylib.PollInputEvents();
        Collect(frame, seen);
        frame.Pointer = Raylib.GetMousePosition() / scale;
        frame.Buttons.AddRange(server is null ? seen : clicks.Take(server, Raylib.IsCursorOnScreen()));
        return frame;
    }

    /// <summary>What raylib's last poll gathered: its queues and flags last only until the next poll.</summary>
    private void Collect(InputFrame frame, List<PointerAction> buttons)
    {
        CloseRequested |= Raylib.WindowShouldClose();
        frame.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        frame.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        frame.Wheel += Raylib.GetMouseWheelMoveV();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) buttons.Add(PointerAction.Press);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) buttons.Add(PointerAction.Release);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) frame.Characters.Add(c);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) frame.Keys.Add(new KeyStroke((KeyboardKey)k, frame.Shift, frame.Ctrl));
        foreach (var key in Repeating)
            if (Raylib.IsKeyPressedRepeat(key)) frame.Keys.Add(new KeyStroke(key, frame.Shift, frame.Ctrl));
    }

    public void Dispose() => raw?.Dispose();
}
