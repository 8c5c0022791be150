using System.ComponentModel;
using System.Diagnostics;
using Vitrine.Bench.Common;
using Vitrine.Bench.PdfPage;
using Vitrine.Desktop.Pdf;
using Vitrine.Desktop.Tests.Pdf;
using static Vitrine.Bench.Measure;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// The viewer's two goals: open to first page RGBA (A4 at 150 dpi) against pdftoppm on the same file,
/// at most 1.2 times its time, whole process against whole process (each started cold, the file in the
/// system's cache for both); and resident memory under 400 MiB after scrolling through 100 pages. The
/// process is the page renderer (Vitrine.Bench.PdfPage): the program's viewer code and runtime settings,
/// without the rest of the program's start. The warm figure (open and render in a process that has done
/// it before) is kept for the record.
/// </summary>
public static class PdfBench
{
    private const int Runs = 25, ProcessRuns = 15;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-pdf-bench-").FullName;
        try
        {
            bool ok = true;
            foreach (var (label, dense) in new[] { ("page de texte", false), ("page de dessin vectoriel dense", true) })
                ok &= TimeFirstPage(label, Write(folder, $"a4-{dense}.pdf", SamplePdf.Create(1, SamplePdf.A4, dense)));
            ok &= ScrollMemory.Run(Write(folder, "cent-pages.pdf", SamplePdf.Create(100, SamplePdf.A4, dense: true)));
            return ok ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static bool TimeFirstPage(string label, string path)
    {
        Warm(path);
        var warm = Median(Enumerable.Range(0, Runs).Select(_ => Warm(path)));
        Goal.Note($"première page A4 150 dpi, {label}, processus chaud", $"{warm:F2} ms (médiane de {Runs})");
        try
        {
            var (theirs, ours, ratio) = Pairs(ProcessRuns, () => Pdftoppm.Run(path, png: false), () => ChildProcess(path));
            return Goal.Report($"première page A4 150 dpi, {label}, processus entier",
                $"{ours:F0} ms contre {theirs:F0} ms pour pdftoppm -r 150 (PPM), x{ratio:F2} (médianes de {ProcessRuns} paires alternées)",
                "au plus x1,2", ratio <= 1.2);
        }
        catch (Win32Exception)
        {
            return Goal.Report($"première page, {label}", "pdftoppm absent (apt-get install poppler-utils)", "au plus x1,2 de pdftoppm", false);
        }
    }

    /// <summary>Open and first page in this process, timed; then closed.</summary>
    private static double Warm(string path)
    {
        var clock = Stopwatch.StartNew();
        var document = FirstPage.OpenAndRender(path);
        double elapsed = clock.Elapsed.TotalMilliseconds;
        PdfWorker.Shared.Close(document).GetAwaiter().GetResult();
        return elapsed;
    }

    /// <summary>A fresh page renderer that opens the file and renders its first page, timed from outside.</summary>
    private static void ChildProcess(string path)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.PdfPage.dll"), path } };
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"le processus de rendu a échoué ({process.ExitCode})");
    }

    private static string Write(string folder, string name, byte[] content)
    {
        var path = Path.Join(folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }
}
