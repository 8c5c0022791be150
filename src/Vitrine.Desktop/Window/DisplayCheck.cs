using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Window;

/// <summary>
/// Whether an X display can be opened. Opening the window without one kills the process from native
/// code, so the program asks libX11 first; no libX11 at all means no display either.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Aucun affichage graphique disponible (variable DISPLAY absente ou serveur X injoignable) : " +
        "lancez Vitrine dans une session graphique, ou avec --headless pour un déroulé sans fenêtre.";

    public static bool Available()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
