using System.Diagnostics;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Pdf;
using Vitrine.Desktop.Tests.Pdf;
using static Vitrine.Bench.Measure;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// The viewer's two goals: open to first page RGBA (A4 at 150 dpi) against pdftoppm on the same file,
/// at most 1.2 times its time, whole process against whole process (each started cold, the file in the
/// system's cache for both); and resident memory under 400 MiB after scrolling through 100 pages. The
/// warm figure (open and render in a process that has done it before) is kept for the record.
/// </summary>
public static class PdfBench
{
    private const int Runs = 25, ProcessRuns = 7;
    private const float Dpi150 = 150f / 72;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-pdf-bench-").FullName;
        try
        {
            bool ok = true;
            foreach (var (label, dense) in new[] { ("page de texte", false), ("page de dessin vectoriel dense", true) })
                ok &= FirstPage(label, Write(folder, $"a4-{dense}.pdf", SamplePdf.Create(1, SamplePdf.A4, dense)));
            ok &= ScrollMemory.Run(Write(folder, "cent-pages.pdf", SamplePdf.Create(100, SamplePdf.A4, dense: true)));
            return ok ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static bool FirstPage(string label, string path)
    {
        OpenAndRender(path);
        var warm = Median(Enumerable.Range(0, Runs).Select(_ => OpenAndRender(path)));
        Goal.Note($"première page A4 150 dpi, {label}, processus chaud", $"{warm:F2} ms (médiane de {Runs})");
        var ours = Median(Enumerable.Range(0, ProcessRuns).Select(_ => ChildProcess(path)));
        if (Pdftoppm.Median(path, ProcessRuns, png: false) is not { } theirs)
            return Goal.Report($"première page, {label}", "pdftoppm absent (apt-get install poppler-utils)", "au plus x1,2 de pdftoppm", false);
        return Goal.Report($"première page A4 150 dpi, {label}, processus entier",
            $"{ours:F0} ms contre {theirs:F0} ms pour pdftoppm -r 150 (PPM), x{ours / theirs:F2}", "au plus x1,2", ours / theirs <= 1.2);
    }

    /// <summary>A fresh process that opens the file and renders its first page, timed from outside.</summary>
    private static double ChildProcess(string path)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll"), "pdf-child", path } };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"le processus de rendu a échoué ({process.ExitCode})");
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Run in the child process: open, first page rendered, done.</summary>
    public static int RunChild(string path)
    {
        OpenAndRender(path);
        return 0;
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

    private static string Write(string folder, string name, byte[] content)
    {
        var path = Path.Join(folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }
}
