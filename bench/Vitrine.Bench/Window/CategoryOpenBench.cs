using System.Diagnostics;
using System.Globalization;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Window;

namespace Vitrine.Bench.Window;

/// <summary>
/// In the window (run under xvfb-run), the real main scene: the first opening of a category of 100,000 items
/// (thumbnails missing), from the click to the frame drawn with the tiles in view and nothing left to do. What
/// the UI thread spent on the processor meanwhile, from the kernel's own count (/proc/thread-self/schedstat),
/// and the resident memory it added.
/// </summary>
public static class CategoryOpenBench
{
    private const int Items = 100_000;

    public static int Run()
    {
        if (Display.Missing()) return 2;
        using var bench = new BenchCatalogue();
        var stage = bench.Stage;
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 1, seconds: 0, thirds: 0, itemsPerCategory: Items));
        bench.Catalogue.XMLMenuOffline();
        using var window = new DesktopWindow(stage);
        for (int i = 0; i < 10; i++) window.RunFrame();
        var category = bench.Catalogue.Container[0].GetChild(1);
        Measure.Collect();
        long residentBefore = Resident(), busyBefore = UiThreadBusy();
        long start = Stopwatch.GetTimestamp();

        stage.Click(category);
        var list = bench.Catalogue.Container[1];
        do window.RunFrame();
        while ((!stage.IsIdle || !TilesInView(list)) && Stopwatch.GetElapsedTime(start).TotalSeconds < 10);

        double busy = (UiThreadBusy() - busyBefore) / 1e6, wall = Stopwatch.GetElapsedTime(start, window.LastDrawnAt).TotalMilliseconds;
        double added = (Resident() - residentBefore) / 1048576.0;
        bool shown = TilesInView(list);
        bool met = shown && busy < 150 && added < 50;
        Goal.Report($"première ouverture d'une catégorie de {Items:N0} éléments, fenêtre",
            $"fil de l'interface occupé {busy:F0} ms ({wall:F0} ms jusqu'à l'image), +{added:F0} Mio résidents" + (shown ? "" : " (tuiles absentes)"),
            "moins de 150 ms et de 50 Mio", met);
        return met ? 0 : 1;
    }

    private static bool TilesInView(Platform.Nodes.UiNode list) =>
        list.BuiltChildren.Any(tile => tile.ScreenRect.Overlaps(list.ScreenRect));

    /// <summary>Nanoseconds this thread has run on a processor (the first field of its schedstat).</summary>
    private static long UiThreadBusy() => long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0], CultureInfo.InvariantCulture);

    private static long Resident() =>
        long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
}
