using System.ComponentModel;
using System.Diagnostics;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// Times Debian's pdftoppm on the first page at 150 dpi, process start included; null where it is not
/// installed. With <c>png: false</c> it writes raw PPM, which leaves out the PNG compression.
/// </summary>
internal static class Pdftoppm
{
    public static double? Median(string pdf, int runs, bool png)
    {
        var output = Path.Join(Path.GetDirectoryName(pdf)!, "pdftoppm-out");
        try
        {
            RunOnce(pdf, output, png); // warm the file cache and the loader, as our side is warmed
            return Measure.Median(Enumerable.Range(0, runs).Select(_ => RunOnce(pdf, output, png)));
        }
        catch (Win32Exception) { return null; }
    }

    private static double RunOnce(string pdf, string output, bool png)
    {
        var start = new ProcessStartInfo("pdftoppm") { ArgumentList = { "-r", "150", "-f", "1", "-l", "1" } };
        if (png) start.ArgumentList.Add("-png");
        start.ArgumentList.Add(pdf);
        start.ArgumentList.Add(output);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"pdftoppm a échoué ({process.ExitCode})");
        return clock.Elapsed.TotalMilliseconds;
    }
}
