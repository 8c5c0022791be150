using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Input;
using Vitrine.Desktop.Tests.Pdf;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// In the window (run under xvfb-run), the real main scene: from the click on a tile of a stored PDF to the frame
/// that draws its first page. What the user waits for most is the first PDF a fresh program opens, whose code
/// runs for the first time: each round is a new process (the program's runtime settings) that clicks once cold
/// and then a few times more, in turn with a cold pdftoppm rendering the same page at 150 dpi. The cold click
/// is held to the goal; the later ones are kept for the record. Two files of the same content alternate, so
/// that every click opens a document afresh.
/// </summary>
public static class PdfClickBench
{
    private const int Rounds = 11, LaterClicks = 4;

    public static int Run()
    {
        if (Display.Missing()) return 2;
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-pdf-click-").FullName;
        try
        {
            var pdf = Path.Join(folder, "a.pdf");
            File.WriteAllBytes(pdf, SamplePdf.Create(6, SamplePdf.A4));
            return Compare(pdf) ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static bool Compare(string pdf)
    {
        const string figure = "premier clic du programme sur une vignette -> première page à l'écran (fichier local)";
        var rounds = new List<Round>();
        var theirs = new List<double>();
        try
        {
            Pdftoppm.Run(pdf, png: false); // the file cache and the loader warmed, as our side's are
            for (int i = 0; i < Rounds; i++)
            {
                theirs.Add(Pdftoppm.Run(pdf, png: false));
                rounds.Add(Child());
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return Goal.Report(figure, "pdftoppm absent (apt-get install poppler-utils)", "au plus le temps de pdftoppm", false);
        }
        double cold = Measure.Median(rounds.Select(r => r.Cold)), reference = Measure.Median(theirs);
        double ratio = Measure.Median(rounds.Select((r, i) => r.Cold / theirs[i]));
        Goal.Note("clics suivants sur une vignette -> première page à l'écran",
            $"{Measure.Median(rounds.SelectMany(r => r.Later)):F1} ms (médiane de {Rounds * LaterClicks})");
        Goal.Note("méthodes compilées à l'exécution pendant le premier clic", $"{Measure.Median(rounds.Select(r => (double)r.Compiled)):F0} (médiane)");
        return Goal.Report(figure,
            $"{cold:F1} ms, pdftoppm -r 150 à froid {reference:F1} ms, x{ratio:F2} (médianes de {Rounds} paires alternées, chaque clic dans un nouveau processus)",
            "au plus le temps de pdftoppm", ratio <= 1);
    }

    /// <param name="Compiled">Methods the JIT compiled during the cold click, on every thread.</param>
    private sealed record Round(double Cold, double[] Later, long Compiled);

    /// <summary>One fresh program: its first click, the later ones and what the first compiled, from its one line of output.</summary>
    private static Round Child()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                "exec", "--runtimeconfig", Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.runtimeconfig.json"),
                Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll"), "pdf-click-child",
            },
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        var line = process.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"le processus du clic a échoué ({process.ExitCode})");
        var fields = line.Split('\t').Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();
        return new Round(fields[1], fields[2..], (long)fields[0]);
    }

    /// <summary>
    /// The child of <see cref="Child"/>: the program as its user has it before a first document, signed in (the
    /// start sends its usage event), a category open and the pointer moved over the list; then the clicks.
    /// Prints the methods compiled during the first click, then each click's time in milliseconds, the first one first.
    /// </summary>
    public static int RunChild()
    {
        if (Display.Missing()) return 2;
        using var bench = new BenchCatalogue();
        var stage = bench.Stage;
        var pdf = SamplePdf.Create(6, SamplePdf.A4);
        foreach (var name in (string[])["a.pdf", "b.pdf"]) File.WriteAllBytes(stage.Data.PathOf(name), pdf);
        bench.Store("/data.xml", "<xml><meta><cat name=\"Brochures\" auth=\"\">" +
            "<data type=\"pdf\" date=\"\" url=\"a.pdf\" stb=\"\" id=\"1\">Brochure A</data>" +
            "<data type=\"pdf\" date=\"\" url=\"b.pdf\" stb=\"\" id=\"2\">Brochure B</data></cat></meta></xml>");
        bench.Store("/dataUserSet.xml", "<xml><meta><usr mail=\"lea.martin@exemple.fr\" id=\"7\" name=\"Martin\" prenom=\"Léa\" " +
            "fonction=\"Commerciale\" tel=\"06 11 22 33 44\" auth=\"\"/></meta></xml>");
        bench.Catalogue.val!.validate = false; // signed in: the stored documents are a signed-in device's
        bench.Catalogue.XMLMenuOffline();
        using var window = new DesktopWindow(stage);
        var panel = stage.AllNamed("PdfPanel")[0];
        stage.Click(bench.Catalogue.Container[0].GetChild(1));
        for (int i = 0; i < 30; i++) window.RunFrame(new InputFrame { Pointer = new Vector2(200 + 10 * i, 300) });
        Frames(window, 10);
        var tiles = bench.Catalogue.Container[1].Children.ToArray();

        long compiled = JitInfo.GetCompiledMethodCount();
        double cold = Click(window, stage, tiles[0], panel);
        compiled = JitInfo.GetCompiledMethodCount() - compiled;
        var clicks = new List<double> { compiled, cold };
        for (int run = 1; run <= LaterClicks; run++) clicks.Add(Click(window, stage, tiles[run % 2], panel));
        Console.WriteLine(string.Join('\t', clicks.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>Up to the end of the drawing of the frame that shows the page, not the pause before the next frame; then the viewer is closed.</summary>
    private static double Click(DesktopWindow window, Stage stage, UiNode tile, UiNode panel)
    {
        long start = Stopwatch.GetTimestamp();
        stage.Click(tile);
        do window.RunFrame();
        while (window.Renderer.Pdf.ViewOf(panel.Get<PdfPanel>()!) is not { ShowsPages: true } && Stopwatch.GetElapsedTime(start).TotalSeconds < 10);
        double elapsed = Stopwatch.GetElapsedTime(start, window.LastDrawnAt).TotalMilliseconds;
        panel.Hide();
        Frames(window, 5);
        return elapsed;
    }

    private static void Frames(DesktopWindow window, int count)
    {
        for (int i = 0; i < count; i++) window.RunFrame();
    }
}
