using System.Diagnostics;

namespace Vitrine.Bench;

/// <summary>Timing helpers shared by the benchmarks that compare our work with a baseline in the same run.</summary>
internal static class Measure
{
    public static double Time(Action work)
    {
        long start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Each run starts on a clean heap, so a run does not pay for the garbage of the one before.</summary>
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The baseline and our work, alternating, so that a busy machine slows both alike; the first pair
    /// warms up. <paramref name="undo"/>, untimed, puts things back after our work. Returns the medians
    /// of each side and of the per-pair ratio (ours / baseline).
    /// </summary>
    public static (double Baseline, double Ours, double Ratio) Pairs(int runs, Action baseline, Action ours, Action? undo = null)
    {
        var baselines = new List<double>();
        var oursTimes = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            Collect();
            double b = Time(baseline);
            Collect();
            double o = Time(ours);
            undo?.Invoke();
            if (i == 0) continue;
            baselines.Add(b);
            oursTimes.Add(o);
            ratios.Add(o / b);
        }
        return (Median(baselines), Median(oursTimes), Median(ratios));
    }
}
