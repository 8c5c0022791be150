/*
 * Measures the engine's frame loop and tag lookup on a synthetic tree, with no scene or
 * application on top. Build fills a bare stage, one frame runs untimed, then 2,000 frames are
 * timed singly and 10,000 lookups as one block. Run returns nothing: the verdict leaves only
 * through the lines that Goal.Report prints.
 */
using System.Diagnostics;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Storage;

namespace Vitrine.Bench.Engine;

/// <summary>
/// 10,000 nodes in the tree, 2,000 shown nodes with a frame hook: microseconds per frame (hooks and
/// task pump, no drawing) and per find by tag. Goal: a frame under 1 ms.
/// </summary>
public static class FrameLoopBench
{
    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-").FullName;
        using var services = new PlatformServices(new DataDir(folder), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog());
        var stage = new Stage(services);
        Build(stage);
        // Keeps the work of a first frame out of the samples.
        stage.RunFrame(1f / 60f);

        const int frames = 2000;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            stage.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        // Sorted so that percentiles are plain indexes: the median is times[1000], the 99th
        // percentile times[1980].
        Array.Sort(times);

        const int finds = 10_000;
        long findStart = Stopwatch.GetTimestamp();
        int found = 0;
        // Cycles through the 50 tags that Build hands out, so found equals finds when every lookup
        // succeeds.
        for (int i = 0; i < finds; i++) found += stage.FindWithTag($"tag{i % 50}") is null ? 0 : 1;
        double perFind = Stopwatch.GetElapsedTime(findStart).TotalMicroseconds / finds;

        Console.WriteLine($"nodes: 10000, shown hooks: {Ticker.Count}");
        Vitrine.Bench.Common.Goal.Report("image du moteur, 10 000 nœuds, 2 000 crochets affichés",
            $"médiane {times[frames / 2]:F1} µs, p99 {times[frames * 99 / 100]:F1} µs", "médiane sous 1 000 µs", times[frames / 2] < 1000);
        Console.WriteLine($"find by tag: {perFind:F2} µs ({found} found)");
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Makes 100 groups of 100 nodes; groups 0 to 19 stay shown, which gives the 2,000 shown hooks.
    /// Each tag is on two nodes per group, 200 in all.
    /// </summary>
    private static void Build(Stage stage)
    {
        for (int group = 0; group < 100; group++)
        {
            var parent = new UiNode($"group{group}");
            parent.SetParent(stage.Root);
            if (group >= 20) parent.Hide();
            for (int i = 0; i < 100; i++)
            {
                var node = new UiNode($"n{group}_{i}") { Tag = $"tag{i % 50}" };
                node.SetParent(parent);
                node.Add(new Ticker());
            }
        }
    }

    private sealed class Ticker : NodeScript
    {
        /// <summary>
        /// Static, so it totals the scripts started across the tree, and is never reset.
        /// </summary>
        public static int Count;
        private int ticks;
        protected override void OnStart() => Count++;
        /// <summary>
        /// A single increment, which leaves the cost of calling the hooks to dominate the frame
        /// time.
        /// </summary>
        protected override void OnFrame() => ticks++;
    }
}
