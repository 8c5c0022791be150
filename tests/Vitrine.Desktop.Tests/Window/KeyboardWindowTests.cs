/*
 * Runs the program in its own window with a script of keyboard and pointer commands, then checks
 * what it printed and the screenshots it saved. Run writes the script into the test's temporary
 * folder, starts the program there and splits its output into lines. Only commands that report
 * something, such as focus, text and rect, add a line, so the indices in the assertions follow the
 * order of those commands.
 */
using System.Text.RegularExpressions;
using Vitrine.Desktop.Tests.Pdf;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The keyboard and the text fields in the program's own window, on its own screens and the embedded demo.</summary>
[Collection(WindowedCollection.Name)]
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Shot(string name) => Path.Combine(folder.Path, "shots", name);

    private (int Code, string[] Lines, string Errors) Run(string script)
    {
        var file = Path.Combine(folder.Path, "scenario.txt");
        File.WriteAllText(file, script.Replace("SHOTS/", Path.Combine(folder.Path, "shots") + "/"));
        var (code, output, errors) = WindowedRun.Finish(WindowedRun.StartApplication(folder.Path, file));
        return (code, output.Split('\n'), errors);
    }

    [WindowFact]
    public void Tab_goes_round_the_sign_in_panel_with_a_ring_and_enter_on_a_focused_button_presses_it()
    {
        var (code, lines, errors) = Run("""
            wait
            expect-shown LoginPanel
            rect Connexion
            screenshot SHOTS/sans-focus.png
            key Tab
            focus
            keys demo@vitrine.local
            key Tab
            focus
            keys demo
            key Tab
            focus
            key Tab
            focus
            key shift+Tab
            focus
            screenshot SHOTS/anneau.png
            key Enter
            wait
            expect-hidden LoginPanel
            key ctrl+f
            focus
            key Tab
            key Tab
            focus
            key Enter
            expect-shown FavorisPanel
            pointer-click Profil
            expect-shown UserPanel
            key Escape
            expect-hidden UserPanel
            """);

        Assert.True(code == 0, errors);
        Assert.Equal(new[] { "LoginMail", "LoginPassword", "Connexion", "LoginMail", "Connexion", "Recherche", "Favoris" }, lines[1..8]);
        var button = WindowedRun.Rect(lines[0]);
        var (before, ringed) = (new Screenshot(Shot("sans-focus.png")), new Screenshot(Shot("anneau.png")));
        // Four pixels above the button's top edge, at mid-width: white without focus, the accent
        // colour once the ring is drawn.
        int x = button.X + button.W / 2, y = button.Y - 4; // in the accent band, outside the white one
        Assert.Equal((0xFF, 0xFF, 0xFF), before.Pixel(x, y));
        Assert.Equal((0xE8, 0x77, 0x2E), ringed.Pixel(x, y));
    }

    [WindowFact]
    public void A_click_in_a_field_puts_the_caret_where_it_was_clicked_and_a_drag_selects()
    {
        // Signs in first, because the search field is used on the screen behind the sign-in panel.
        // A negative x counts from the right edge, so -1 clicks after the last letter.
        var (code, lines, errors) = Run("""
            wait
            type LoginMail demo@vitrine.local
            type LoginPassword demo
            click Connexion
            wait
            pointer-click Recherche
            keys aaaaaaaaaaaaaaaaaaaa
            pointer-click RechercheText 1 20
            keys X
            text Recherche
            pointer-click RechercheText -1 20
            keys Z
            text Recherche
            drag Recherche -150 0
            keys Y
            text Recherche
            """);

        Assert.True(code == 0, errors);
        Assert.Equal("X" + new string('a', 20), lines[0]);
        Assert.Equal("X" + new string('a', 20) + "Z", lines[1]);
        // From the middle of the field, beyond the text's end, to within it: the selected end became the Y.
        Assert.Matches(new Regex("^Xa+Y$"), lines[2]);
        // The text had 22 characters before the drag. At most 20 afterwards means that at least
        // three were replaced by the Y, and at least 4 that the selection stopped inside the text.
        Assert.InRange(lines[2].Length, 4, 20);
    }
}
