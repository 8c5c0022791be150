using Vitrine.Bench.Common;
using System.Diagnostics;
using System.Xml;
using StbImageWriteSharp;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Nodes;
using static Vitrine.Bench.Measure;

namespace Vitrine.Bench.Catalogue;

/// <summary>
/// The catalogue's two speed goals. Build: 50,000 items in 2,000 categories of three levels, built from
/// the stored "/data.xml", at most 3 times an XmlDocument.Load of the same file. Click, in the window (run
/// under xvfb-run): a category of 60 items with 200 KiB JPEG thumbnails, the next frame drawn within 100 ms,
/// the first click (pictures decoded afresh) as the later ones, every tile in view then showing its thumbnail.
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

    /// <summary>
    /// In the window: from the click to the end of drawing the next frame, and to the frame drawn with every tile
    /// in view showing its thumbnail. The first click decodes the pictures (cold); the later ones find them decoded.
    /// </summary>
    private static bool Click()
    {
        if (Display.Missing()) return false;
        using var bench = new BenchCatalogue();
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 1, seconds: 0, thirds: 0, itemsPerCategory: 60));
        var jpeg = NoisyJpeg(200 * 1024);
        for (int i = 0; i < 60; i++) File.WriteAllBytes(bench.Stage.Data.PathOf($"vignette{i}.jpg"), jpeg);
        var stage = bench.Stage;
        bench.Catalogue.XMLMenuOffline();
        using var window = new DesktopWindow(stage);
        for (int i = 0; i < 10; i++) window.RunFrame();
        var category = bench.Catalogue.Container[0].GetChild(1);
        var list = bench.Catalogue.Container[1];

        var frames = new List<double>();
        var complete = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            long start = Stopwatch.GetTimestamp();
            stage.Click(category);
            window.RunFrame();
            frames.Add(Stopwatch.GetElapsedTime(start, window.LastDrawnAt).TotalMilliseconds);
            do window.RunFrame();
            while ((!stage.IsIdle || Shown(list).Shown < Shown(list).InView) && Stopwatch.GetElapsedTime(start).TotalSeconds < 10);
            complete.Add(Stopwatch.GetElapsedTime(start, window.LastDrawnAt).TotalMilliseconds);
        }
        var (inView, shown) = Shown(list);
        double cold = frames[0], warm = Median(frames.Skip(1));
        Console.WriteLine($"category click: {list.ChildCount} tiles, {inView} in view, JPEG {jpeg.Length / 1024} KiB, {shown} of those showing their picture");
        Console.WriteLine($"  pictures in view   {complete[0],8:F1} ms cold, {Median(complete.Skip(1)),8:F1} ms warm (median of {Runs})");
        return Vitrine.Bench.Common.Goal.Report("clic sur 60 éléments aux vignettes JPEG de 200 Kio, fenêtre",
            $"{cold:F1} ms à froid, {warm:F1} ms ensuite (médiane de {Runs}) jusqu'à l'image suivante dessinée, {shown} vignettes sur {inView} en vue",
            "au plus 100 ms, à froid compris, toutes les vignettes en vue", cold <= 100 && warm <= 100 && inView > 0 && shown == inView);
    }

    /// <summary>The tiles in the list's view, and how many of them show their own thumbnail.</summary>
    private static (int InView, int Shown) Shown(UiNode list)
    {
        var view = list.ScreenRect;
        var inView = list.BuiltChildren.Where(tile => tile.ScreenRect.Overlaps(view)).ToList();
        return (inView.Count, inView.Count(tile => Find(tile, "Vignette")?.Get<Platform.Parts.ImageView>()?.Picture is not null));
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
