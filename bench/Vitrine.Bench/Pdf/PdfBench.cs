using System.Diagnostics;
using Vitrine.Desktop.Pdf;
using Vitrine.Desktop.Tests.Pdf;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// The viewer's two goals: open to first page RGBA (A4 at 150 dpi) against pdftoppm on the same file,
/// at most 1.2 times its time; and resident memory under 400 MiB after scrolling through 100 pages.
/// </summary>
public static class PdfBench
{
    private const int Runs = 25;
    private const float Dpi150 = 150f / 72;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-pdf-bench-").FullName;
        try
        {
            foreach (var (label, dense) in new[] { ("page de texte", false), ("page de dessin vectoriel dense", true) })
                FirstPage(label, Write(folder, $"a4-{dense}.pdf", SamplePdf.Create(1, SamplePdf.A4, dense)));
            ScrollMemory.Run(Write(folder, "cent-pages.pdf", SamplePdf.Create(100, SamplePdf.A4, dense: true)));
            return 0;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static void FirstPage(string label, string path)
    {
        double cold = OpenAndRender(path);
        var ours = Median(Enumerable.Range(0, Runs).Select(_ => OpenAndRender(path)));
        Console.WriteLine($"A4 150 dpi, {label} : ouverture -> RGBA {ours:F2} ms (médiane de {Runs} ; premier appel du processus {cold:F1} ms)");
        foreach (bool png in new[] { true, false })
        {
            var format = png ? "-png" : "(PPM brut, sans compression PNG)";
            if (Pdftoppm.Median(path, Runs, png) is not { } theirs)
            {
                Console.WriteLine("  pdftoppm absent (apt-get install poppler-utils) : pas de comparaison");
                return;
            }
            Console.WriteLine($"  pdftoppm -r 150 -f 1 -l 1 {format} : {theirs:F2} ms (médiane de {Runs}, processus compris) ; rapport {ours / theirs:F2} (objectif <= 1,2)");
        }
    }

    /// <summary>Open from disk, first page's tile at 150 dpi rendered, as the viewer does on open; then closed.</summary>
    private static double OpenAndRender(string path)
    {
        var worker = PdfWorker.Shared;
        var clock = Stopwatch.StartNew();
        var document = worker.OpenFile(path).GetAwaiter().GetResult();
        var tile = TileGrid.TilesOf(0, document.PageSizes[0], Dpi150).First();
        worker.Render(document, tile).GetAwaiter().GetResult();
        double elapsed = clock.Elapsed.TotalMilliseconds;
        worker.Close(document).GetAwaiter().GetResult();
        return elapsed;
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Write(string folder, string name, byte[] content)
    {
        var path = Path.Join(folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }
}
