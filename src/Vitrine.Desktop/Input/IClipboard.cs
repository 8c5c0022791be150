/*
 * Puts clipboard text behind an interface for the input code; the window's version turns null into
 * empty text.
 */
using Raylib_cs;

namespace Vitrine.Desktop.Input;

public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class WindowClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }
}
