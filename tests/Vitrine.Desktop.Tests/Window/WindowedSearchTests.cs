/*
 * Runs the application as a separate process on a written scenario, then judges it from outside by
 * its exit code, its printed lines and a screenshot. The scenario signs in with the demo account,
 * searches for two words, prints the status line, takes the picture and opens an excerpt. The
 * temporary folder holds both the scenario and the shots, and goes when the test is disposed.
 */
using Vitrine.Desktop.Tests.Pdf;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The main scene in a real window on the embedded demo: a word of the brochures' second page, found and opened there.</summary>
[Collection(WindowedCollection.Name)]
public sealed class WindowedSearchTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_word_inside_the_documents_lists_them_with_excerpts_and_opens_one_at_its_page()
    {
        var shots = Path.Combine(folder.Path, "shots");
        var script = Path.Combine(folder.Path, "scenario.txt");
        File.WriteAllText(script, $"""
            wait 50
            type LoginMail demo@vitrine.local
            type LoginPassword demo
            click Connexion
            wait 50
            click Recherche
            type Recherche "caracteristiques principales"
            wait
            frames 5
            text DocumentsStatus
            screenshot {shots}/resultats.png
            # Out of the field first: leaving it searches again, and the tiles of the first search go.
            pointer-click SearchTitle
            pointer-click DocumentsList/Extrait
            pdf PdfPanel
            """);
        var process = WindowedRun.StartApplication(folder.Path, script);
        var (code, output, errors) = WindowedRun.Finish(process);

        // The exit code comes first, with the error output as its message, so a failed run shows
        // its own errors rather than a missing line below.
        Assert.True(code == 0, errors);
        var lines = output.Split('\n');
        // Output lines follow the scenario's order: the text command gives the first, the pdf
        // command the second.
        Assert.Matches("^[0-9]+ documents contiennent « caracteristiques principales »\\.$", lines[0]);
        Assert.Equal("Page 2 / 2", lines[1]);
        var results = new Screenshot(Path.Combine(shots, "resultats.png"));
        Assert.True(results.Colours(300, 200, 900, 500) > 200, "les résultats sont presque unis");
    }
}
