/*
 * Drives the program on the demonstration scene and checks its printed lines, exit codes and
 * screenshots. Input comes either from the scenario itself or from xdotool, which sends real X
 * events while the scenario waits. In the xdotool tests the two processes keep step through
 * standard output: the script echoes a word once it is ready, and the test blocks on ReadLine
 * before it sends the next input. A last test covers a start without a display.
 */
using System.Diagnostics;
using Vitrine.Desktop.Tests.Pdf;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The program in a real window on the demonstration scene, driven by a scenario, checked on its screenshots.</summary>
[Collection(WindowedCollection.Name)]
public sealed class WindowedDemoTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DataDir => Path.Combine(folder.Path, "data");
    private string Shot(string name) => Path.Combine(folder.Path, "shots", name);

    /// <summary>
    /// Each call writes the same file, so a run must have ended before the next scenario is
    /// written. SHOTS/ becomes the absolute path of the test's own folder.
    /// </summary>
    private string Script(string text)
    {
        var file = Path.Combine(folder.Path, "scenario.txt");
        File.WriteAllText(file, text.Replace("SHOTS/", Path.Combine(folder.Path, "shots") + "/"));
        return file;
    }

    /// <summary>
    /// One readable document of three pages, one with a PDF header but no PDF content, and one of
    /// zero bytes; the last two must both be reported as unreadable.
    /// </summary>
    private void WriteDocuments()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(Path.Combine(DataDir, "brochure.pdf"), SamplePdf.Create(3, SamplePdf.A4));
        File.WriteAllText(Path.Combine(DataDir, "abime.pdf"), "%PDF-1.4\nce fichier n'est pas un document\n");
        File.WriteAllBytes(Path.Combine(DataDir, "vide.pdf"), Array.Empty<byte>());
    }

    [WindowFact]
    public void Clicks_typing_scrolling_and_the_pdf_viewer_change_what_the_window_shows()
    {
        WriteDocuments();
        var script = Script("""
            wait
            screenshot SHOTS/1-start.png
            pointer-click Saisie
            keys "Données à jour 12,50 €"
            key Enter
            text SaisieTexte
            pointer-click MotDePasse
            keys secret
            text MotDePasseTexte
            click Carte1/Fav
            pointer-click Souvenir
            wheel Cartes -3
            offset Cartes
            drag Categories 0 -60
            offset Categories
            pointer-click OuvrirBrochure
            opened Pdf
            pdf Pdf
            frames 10
            rect Carte1/Fav
            rect Saisie
            rect Pdf
            screenshot SHOTS/2-page1.png
            pointer-click PdfSuivante
            pdf Pdf
            frames 10
            screenshot SHOTS/3-page2.png
            pointer-click OuvrirAbime
            pdf Pdf
            screenshot SHOTS/4-abime.png
            pointer-click OuvrirVide
            pdf Pdf
            key Escape
            expect-hidden Pdf
            """);
        var (code, output, errors) = WindowedRun.Finish(WindowedRun.StartDemo(DataDir, script));
        Assert.True(code == 0, errors);
        var lines = output.Split('\n');
        Assert.Equal(new[]
        {
            "Données à jour 12,50 €", "••••••", "0 180", "0 60", "pdf-file brochure.pdf", "Page 1 / 3",
        }, lines[..6]);
        // The last, empty item comes from splitting after the final newline; taking everything
        // from 9 on makes any extra output fail the test.
        Assert.Equal(new[] { "Page 2 / 3", "Document illisible", "Document illisible", "" }, lines[9..]);

        var start = new Screenshot(Shot("1-start.png"));
        var page1 = new Screenshot(Shot("2-page1.png"));
        var page2 = new Screenshot(Shot("3-page2.png"));
        var broken = new Screenshot(Shot("4-abime.png"));
        Assert.Equal((1280, 800), (start.Width, start.Height));
        Assert.True(start.Colours(0, 0, 1280, 800) > 200, "la première capture est presque unie");

        // The script asks for these just before the second screenshot, after the cards have
        // scrolled, so they match the positions in that picture.
        var (fav, saisie, pdf) = (Rect(lines[6]), Rect(lines[7]), Rect(lines[8]));
        Assert.Equal((0xE8, 0x77, 0x2E), page1.Pixel(fav.X + 11, fav.Y + 19)); // the ticked toggle's box, below its tick
        Assert.True(page1.DiffersFrom(start, saisie.X, saisie.Y, saisie.W, saisie.H), "le texte saisi ne s'affiche pas");
        Assert.True(page2.DiffersFrom(page1, pdf.X, pdf.Y, pdf.W, pdf.H), "la page 2 ressemble à la page 1");
        Assert.True(page1.Colours(pdf.X, pdf.Y, pdf.W, pdf.H) > 20, "la page ne s'affiche pas");
        // Samples a band inside the viewer, away from its edges; at most two colours means that
        // nothing like a page is drawn there.
        Assert.True(broken.Colours(pdf.X + 10, pdf.Y + 60, pdf.W - 20, pdf.H / 3) <= 2, "un document illisible affiche des pages");
    }

    [WindowFact]
    public void A_click_whose_press_and_release_fall_in_one_frame_and_typed_accents_arrive()
    {
        // WindowFact also lets the test run with xvfb-run alone, but that display belongs to the
        // started program and xdotool launched from here would not reach it.
        if (!WindowedRun.HasDisplay || WindowedRun.Xdotool is null) return; // needs the tests' own display and xdotool
        var process = WindowedRun.StartDemo(DataDir, Script("""
            wait
            rect Saisie
            echo prêt
            wait-text SaisieTexte "Réel à 12 €" 30
            """));
        var target = Rect(process.StandardOutput.ReadLine()!);
        Assert.Equal("prêt", process.StandardOutput.ReadLine());
        var window = Xdotool("search", "--name", "^Vitrine$").Split('\n')[0];
        // Move and click go in a single xdotool call, so the press and release follow each other
        // at once.
        Xdotool("mousemove", "--window", window, $"{target.X + 20}", $"{target.Y + target.H / 2}", "click", "1");
        // Has to precede the typing, which relies on these bindings.
        TestKeymap.Bind("Réel à 12 €");
        Xdotool("type", "--delay", "100", "Réel à 12 €");
        var (code, _, errors) = WindowedRun.Finish(process);
        Assert.True(code == 0, errors);
    }

    [WindowFact]
    public void A_quick_click_lands_where_the_pointer_now_is_not_where_it_rested()
    {
        if (!WindowedRun.HasDisplay || WindowedRun.Xdotool is null) return; // needs the tests' own display and xdotool
        var process = WindowedRun.StartDemo(DataDir, Script("""
            wait
            rect Saisie
            rect MotDePasse
            echo prêt
            wait-still Saisie 20
            echo repos
            wait-text MotDePasseTexte "•" 20
            echo 1
            wait-still MotDePasse 20
            echo repos
            wait-text SaisieTexte "b" 20
            echo 2
            wait-still Saisie 20
            echo repos
            wait-text MotDePasseTexte "••" 20
            text SaisieTexte
            """));
        var saisie = Rect(process.StandardOutput.ReadLine()!);
        var password = Rect(process.StandardOutput.ReadLine()!);
        Assert.Equal("prêt", process.StandardOutput.ReadLine());
        var window = Xdotool("search", "--name", "^Vitrine$").Split('\n')[0];
        // Each round rests the pointer on one field until the window has gone still, then moves to the other
        // and clicks at once: the click, the motion before it and the typing all arrive between two frames.
        var rounds = new[] { (saisie, password, "a", "1"), (password, saisie, "b", "2"), (saisie, password, "c", null) };
        foreach (var (rest, target, typed, done) in rounds)
        {
            Xdotool("mousemove", "--window", window, $"{rest.X + 20}", $"{rest.Y + rest.H / 2}");
            // The script echoes this only after wait-still on the resting field, so the quick move
            // below starts from a settled window.
            Assert.Equal("repos", process.StandardOutput.ReadLine());
            Xdotool("mousemove", "--window", window, $"{target.X + 20}", $"{target.Y + target.H / 2}", "click", "1", "type", typed);
            if (done is not null) Assert.Equal(done, process.StandardOutput.ReadLine());
        }
        var (code, output, errors) = WindowedRun.Finish(process);
        Assert.True(code == 0, errors);
        // Finish returns only what ReadLine has not already taken, which leaves the final text
        // command.
        Assert.Equal("b\n", output);
    }

    /// <summary>
    /// A plain Fact, since neither run needs a display: both have DISPLAY removed from their
    /// environment.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_is_refused_in_french_and_headless_still_runs()
    {
        var (code, _, errors) = WindowedRun.Finish(WindowedRun.StartDemo(DataDir, Script("wait\n"), display: false));
        Assert.Equal(2, code);
        Assert.Contains("Aucun affichage graphique", errors);

        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { WindowedRun.Program, "--headless", "--scene", WindowedRun.DemoScene, "--data-dir", DataDir, "--script", Script("wait\ntext SaisieTexte\necho fin\n") },
            RedirectStandardOutput = true, RedirectStandardError = true,
        };
        start.Environment.Remove("DISPLAY");
        var headless = WindowedRun.Finish(Process.Start(start)!);
        // The empty first line is the text of the field, in which nothing was typed.
        Assert.Equal((0, "\nfin\n"), (headless.Code, headless.Output));
    }

    private static (int X, int Y, int W, int H) Rect(string line) => WindowedRun.Rect(line);

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(WindowedRun.Xdotool!) { RedirectStandardOutput = true };
        start.Environment["LC_ALL"] = "C.UTF-8"; // without a UTF-8 locale xdotool refuses to type accents
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Read to the end before waiting, or a full pipe could block xdotool and the wait with it.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output.Trim();
    }
}
