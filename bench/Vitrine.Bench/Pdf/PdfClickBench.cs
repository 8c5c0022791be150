using System.Diagnostics;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Tests.Pdf;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Parts;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// In the window (run under xvfb-run), the real main scene: from the click on a tile of a stored PDF to the frame
/// that draws its first page, against a cold pdftoppm process rendering the same page at 150 dpi in the same run.
/// Two files of the same content alternate, so that every click opens a document afresh.
/// </summary>
public static class PdfClickBench
{
    private const int Runs = 15;

    public static int Run()
    {
        if (Display.Missing()) return 2;
        using var bench = new BenchCatalogue();
        var stage = bench.Stage;
        var pdf = SamplePdf.Create(6, SamplePdf.A4);
        foreach (var name in (string[])["a.pdf", "b.pdf"]) File.WriteAllBytes(stage.Data.PathOf(name), pdf);
        bench.Store("/data.xml", "<xml><meta><cat name=\"Brochures\" auth=\"\">" +
            "<data type=\"pdf\" date=\"\" url=\"a.pdf\" stb=\"\" id=\"1\">Brochure A</data>" +
            "<data type=\"pdf\" date=\"\" url=\"b.pdf\" stb=\"\" id=\"2\">Brochure B</data></cat></meta></xml>");
        bench.Catalogue.XMLMenuOffline();
        using var window = new DesktopWindow(stage);
        var panel = stage.AllNamed("PdfPanel")[0];
        stage.Click(bench.Catalogue.Container[0].GetChild(1));
        Frames(window, 10);
        var tiles = bench.Catalogue.Container[1].Children.ToArray();

        var clicks = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            long start = Stopwatch.GetTimestamp();
            stage.Click(tiles[run % 2]);
            do window.RunFrame();
            while (window.Renderer.Pdf.ViewOf(panel.Get<PdfPanel>()!) is not { ShowsPages: true } && Stopwatch.GetElapsedTime(start).TotalSeconds < 10);
            // Up to the end of the drawing of the frame that shows the page, not the pause before the next frame.
            if (run > 0) clicks.Add(Stopwatch.GetElapsedTime(start, window.LastDrawnAt).TotalMilliseconds);
            panel.Hide();
            Frames(window, 5);
        }
        double ours = Measure.Median(clicks);
        if (Pdftoppm.Median(stage.Data.PathOf("a.pdf"), Runs, png: false) is not { } theirs)
        {
            Goal.Note("clic sur une vignette -> première page à l'écran", $"{ours:F1} ms (pdftoppm absent : apt-get install poppler-utils)");
            return 0;
        }
        Goal.Report("clic sur une vignette -> première page à l'écran (fichier local)",
            $"{ours:F1} ms, pdftoppm -r 150 à froid {theirs:F1} ms (médianes de {Runs})", "au plus le temps de pdftoppm", ours <= theirs);
        return ours <= theirs ? 0 : 1;
    }

    private static void Frames(DesktopWindow window, int count)
    {
        for (int i = 0; i < count; i++) window.RunFrame();
    }
}
