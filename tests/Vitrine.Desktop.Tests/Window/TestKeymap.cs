using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>
/// Gives the tests' display a key for each character a test types. For a character missing from the
/// keymap, xdotool binds a spare key just for that keystroke and unbinds it right after; a window busy
/// for a moment (the whole suite runs at once) reads the keystroke once the binding is gone and gets
/// no character. With the keys bound beforehand, every keystroke stays readable.
/// </summary>
public static class TestKeymap
{
    private const nint NoSymbol = 0;

    public static void Bind(string text)
    {
        var display = XOpenDisplay(0);
        if (display == 0) return;
        try
        {
            _ = XDisplayKeycodes(display, out int min, out int max);
            int count = max - min + 1;
            var table = XGetKeyboardMapping(display, (byte)min, count, out int perKey);
            var keysyms = new nint[count * perKey];
            Marshal.Copy(table, keysyms, 0, keysyms.Length);
            _ = XFree(table);
            var spare = Enumerable.Range(0, count).Where(k => keysyms.AsSpan(k * perKey, perKey).IndexOfAnyExcept(NoSymbol) < 0);
            var missing = text.EnumerateRunes().Select(r => Keysym(r.Value)).Distinct().Where(s => Array.IndexOf(keysyms, s) < 0);
            foreach (var (keysym, key) in missing.Zip(spare))
                _ = XChangeKeyboardMapping(display, min + key, 2, new[] { keysym, keysym }, 1);
            _ = XSync(display, false);
        }
        finally { _ = XCloseDisplay(display); }
    }

    /// <summary>Latin-1 characters are their own keysyms; the others have one of Unicode's.</summary>
    private static nint Keysym(int codepoint) => codepoint < 0x100 ? codepoint : 0x01000000 | codepoint;

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XDisplayKeycodes(nint display, out int min, out int max);
    [DllImport("libX11.so.6")] private static extern nint XGetKeyboardMapping(nint display, byte first, int count, out int perKey);
    [DllImport("libX11.so.6")] private static extern int XChangeKeyboardMapping(nint display, int first, int perKey, nint[] keysyms, int count);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
}
