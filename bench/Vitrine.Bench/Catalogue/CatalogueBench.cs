using System.Diagnostics;
using System.Xml;
using StbImageWriteSharp;
using Vitrine.Platform.Layout;
using Vitrine.Platform.Nodes;
using static Vitrine.Bench.Measure;

namespace Vitrine.Bench.Catalogue;

/// <summary>
/// The catalogue's two speed goals. Build: 50,000 items in 2,000 categories of three levels, built from
/// the stored "/data.xml", at most 3 times an XmlDocument.Load of the same file. Click: a category of 60
/// items with 200 KiB JPEG thumbnails, the next frame (layout included) within 100 ms, every tile in view
/// then showing its thumbnail.
/// </summary>
public static class CatalogueBench
{
    private const int Runs = 7;

    public static int Run()
    {
        bool buildOk = Build();
        bool clickOk = Click();
        return buildOk && clickOk ? 0 : 1;
    }

    private static bool Build()
    {
        using var bench = new BenchCatalogue();
        // 20 + 20x9 + 20x9x10 = 2,000 categories, 25 items each = 50,000 items.
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 20, seconds: 9, thirds: 10, itemsPerCategory: 25));
        var path = bench.Stage.Data.PathOf("/data.xml");
        var menu = bench.Catalogue.Container[0];

        bench.Catalogue.XMLMenuOffline();
        int nodes = menu.ChildCount - 1;
        menu.DestroyChildrenFrom(1);

        // Load and build alternate, so that a busy machine slows both alike; the ratio is taken per pair.
        var loads = new List<double>();
        var builds = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i <= Runs; i++)
        {
            double load = Time(() => new XmlDocument().Load(path));
            Collect();
            double build = Time(bench.Catalogue.XMLMenuOffline);
            menu.DestroyChildrenFrom(1);
            Collect();
            if (i == 0) continue; // the first pair warms up
            loads.Add(load);
            builds.Add(build);
            ratios.Add(build / load);
        }
        double ratio = Median(ratios);
        Console.WriteLine($"catalogue build: {nodes} category nodes, {SizeMiB(path):F1} MiB");
        Console.WriteLine($"  XmlDocument.Load  {Median(loads),8:F1} ms (median of {Runs})");
        Console.WriteLine($"  XMLMenuOffline    {Median(builds),8:F1} ms (median of {Runs})");
        return Vitrine.Bench.Common.Goal.Report("construction de 50 000 éléments en 2 000 catégories, processus chaud",
            $"x{ratio:F2} de XmlDocument.Load (médiane des paires)", "au plus x3", ratio <= 3);
    }

    private static bool Click()
    {
        using var bench = new BenchCatalogue();
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 1, seconds: 0, thirds: 0, itemsPerCategory: 60));
        var jpeg = NoisyJpeg(200 * 1024);
        for (int i = 0; i < 60; i++) File.WriteAllBytes(bench.Stage.Data.PathOf($"vignette{i}.jpg"), jpeg);
        var stage = bench.Stage;
        bench.Catalogue.XMLMenuOffline();
        stage.RunFrame(1f / 60f);
        LayoutPass.Run(stage);
        var category = bench.Catalogue.Container[0].GetChild(1);

        var frames = new List<double>();
        var complete = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            long start = Stopwatch.GetTimestamp();
            stage.Click(category);
            stage.RunFrame(1f / 60f);
            LayoutPass.Run(stage);
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            while (!stage.IsIdle)
            {
                stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(5));
                stage.RunFrame(1f / 60f);
            }
            complete.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        // Tiles far from the view hold no picture: the goal is every tile in view showing its own.
        var list = bench.Catalogue.Container[1];
        var view = list.ScreenRect;
        var inView = list.Children.Where(tile => tile.ScreenRect.Overlaps(view)).ToList();
        int shown = inView.Count(tile => Find(tile, "Vignette")?.Get<Platform.Parts.ImageView>()?.Picture is not null);
        double frame = Median(frames);
        Console.WriteLine($"category click: {list.ChildCount} tiles, {inView.Count} in view, JPEG {jpeg.Length / 1024} KiB, {shown} of those showing their picture");
        Console.WriteLine($"  pictures in view   {Median(complete),8:F1} ms (median of {Runs})");
        return Vitrine.Bench.Common.Goal.Report("clic sur 60 éléments aux vignettes JPEG de 200 Kio", $"{frame:F1} ms jusqu'à l'image suivante, {shown} vignettes sur {inView.Count} en vue",
            "au plus 100 ms, toutes les vignettes en vue", frame <= 100 && inView.Count > 0 && shown == inView.Count);
    }

    private static UiNode? Find(UiNode node, string name) =>
        node.Name == name ? node : node.Children.Select(c => Find(c, name)).FirstOrDefault(n => n is not null);

    /// <summary>A JPEG of about <paramref name="bytes"/> bytes: noise does not compress.</summary>
    internal static byte[] NoisyJpeg(int bytes)
    {
        var random = new Random(5);
        for (int side = 300; ; side += 40)
        {
            var pixels = new byte[side * (side * 3 / 4) * 3];
            random.NextBytes(pixels);
            using var data = new MemoryStream();
            new ImageWriter().WriteJpg(pixels, side, side * 3 / 4, ColorComponents.RedGreenBlue, data, 85);
            if (data.Length >= bytes) return data.ToArray();
        }
    }

    private static double SizeMiB(string path) => new FileInfo(path).Length / 1048576.0;
}
