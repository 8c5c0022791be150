using System.ComponentModel;
using System.Diagnostics;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// Times Debian's pdftoppm on the first page at 150 dpi, process start included. With <c>png: false</c>
/// it writes raw PPM, which leaves out the PNG compression.
/// </summary>
internal static class Pdftoppm
{
    /// <summary>The median of <paramref name="runs"/> after one that warms the file cache and the loader, as our side is warmed; null where pdftoppm is not installed.</summary>
    public static double? Median(string pdf, int runs, bool png)
    {
        try
        {
            Run(pdf, png);
            return Measure.Median(Enumerable.Range(0, runs).Select(_ => Run(pdf, png)));
        }
        catch (Win32Exception) { return null; }
    }

    /// <summary>One run, its time in milliseconds; throws <see cref="Win32Exception"/> where pdftoppm is not installed.</summary>
    public static double Run(string pdf, bool png)
    {
        var start = new ProcessStartInfo("pdftoppm") { ArgumentList = { "-r", "150", "-f", "1", "-l", "1" } };
        if (png) start.ArgumentList.Add("-png");
        start.ArgumentList.Add(pdf);
        start.ArgumentList.Add(Path.Join(Path.GetDirectoryName(pdf)!, "pdftoppm-out"));
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"pdftoppm a échoué ({process.ExitCode})");
        return clock.Elapsed.TotalMilliseconds;
    }
}
