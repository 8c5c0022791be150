using System.Diagnostics;
using System.Xml;
using Vitrine.App;
using Vitrine.Bench.Common;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;
using static Vitrine.Bench.Measure;

namespace Vitrine.Bench.Catalogue;

/// <summary>
/// The catalogue at 1,000, 10,000 and 100,000 items. Build: three shapes (sibling categories of 25
/// items, one deep branch, four large categories), at most 3 times an XmlDocument.Load of the same file,
/// warm in this process and cold, each in a fresh process (the first call of each, JIT included). Click:
/// one category of N items whose thumbnails are missing, from the click to the tiles laid out; goals 50 ms,
/// 300 ms and 2 s, and under 600 MiB resident at 100,000; and 10,000 items whose thumbnails come from a
/// server answering after 20 ms, as across a network, to the tiles in view showing them, under 300 ms. Jump: from the top of a category of
/// 100,000 items to its end, under 1 s and 600 MiB.
/// </summary>
public static class ScaleBench
{
    private static readonly int[] Sizes = [1_000, 10_000, 100_000];
    private static readonly TimeSpan Latency = TimeSpan.FromMilliseconds(20);

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-scale-").FullName;
        try
        {
            bool ok = true;
            foreach (var n in Sizes)
                foreach (var (shape, document) in Shapes(n))
                    ok &= Build(folder, shape, n, document);
            foreach (var n in Sizes) ok &= Child("click", n.ToString(System.Globalization.CultureInfo.InvariantCulture)) == 0;
            ok &= Child("click-open", "10000") == 0;
            ok &= Child("jump", "100000") == 0;
            return ok ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static IEnumerable<(string, string)> Shapes(int n)
    {
        yield return ("catégories sœurs", BenchCatalogue.Document(tops: n / 25, seconds: 0, thirds: 0, itemsPerCategory: 25));
        yield return ("une branche profonde", BenchCatalogue.Document(tops: 1, seconds: 1, thirds: 1, itemsPerCategory: n / 3));
        yield return ("quatre grandes catégories", BenchCatalogue.Document(tops: 4, seconds: 0, thirds: 0, itemsPerCategory: n / 4));
    }

    private static bool Build(string folder, string shape, int n, string document)
    {
        var path = Path.Combine(folder, "data.xml");
        File.WriteAllText(path, document);
        double cold = Child("build", path) / Child("load", path);
        var ratios = new List<double>();
        using (var bench = new BenchCatalogue())
        {
            bench.Store("/data.xml", document);
            var menu = bench.Catalogue.Container[0];
            for (int run = 0; run < (n >= 100_000 ? 3 : 7); run++)
            {
                double load = Time(() => new XmlDocument().Load(path));
                double build = Time(bench.Catalogue.XMLMenuOffline);
                menu.DestroyChildrenFrom(1);
                if (run > 0 || n >= 100_000) ratios.Add(build / load);
            }
        }
        double warm = Median(ratios);
        return Goal.Report($"construction, {n:N0} éléments, {shape}", $"x{warm:F2} à chaud, x{cold:F2} à froid (rapport à XmlDocument.Load)",
            "au plus x3", warm <= 3 && cold <= 3);
    }

    /// <summary>
    /// A fresh process's answer: for "build" and "load", the milliseconds of its first call; for the clicks and
    /// the jump, the exit code (its goal lines pass through), so that its resident memory is its own alone.
    /// </summary>
    private static double Child(string what, string argument)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll"), "scale-child", what, argument }, RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (what is not ("build" or "load"))
        {
            Console.Write(text);
            return process.ExitCode;
        }
        return double.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Run in the child process. Both the build and the load come after the same stage was made
    /// (which reads the scene's XML), so that neither pays alone for the XML reader's first use.</summary>
    public static int RunChild(string what, string argument)
    {
        if (what == "click") return Click(int.Parse(argument, System.Globalization.CultureInfo.InvariantCulture)) ? 0 : 1;
        if (what == "jump") return Jump(int.Parse(argument, System.Globalization.CultureInfo.InvariantCulture)) ? 0 : 1;
        if (what == "click-open") return ClickOpen(int.Parse(argument, System.Globalization.CultureInfo.InvariantCulture)) ? 0 : 1;
        using var bench = new BenchCatalogue();
        double elapsed;
        if (what == "load") elapsed = Time(() => new XmlDocument().Load(argument));
        else
        {
            File.Copy(argument, bench.Stage.Data.PathOf("/data.xml"), overwrite: true);
            elapsed = Time(bench.Catalogue.XMLMenuOffline);
        }
        Console.WriteLine(elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static bool Click(int n)
    {
        using var bench = new BenchCatalogue();
        var category = OneCategory(bench, n);
        var stage = bench.Stage;
        var times = new List<double>();
        for (int run = 0; run < (n >= 100_000 ? 1 : 5); run++)
            times.Add(Time(() =>
            {
                stage.Click(category);
                stage.RunFrame(1f / 60f);
                LayoutPass.Run(stage);
            }));
        double resident = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
        double goal = n switch { <= 1_000 => 50, <= 10_000 => 300, _ => 2000 };
        bool memoryOk = n < 100_000 || resident < 600;
        return Goal.Report($"clic sur une catégorie de {n:N0} éléments", $"{Median(times):F0} ms, {resident:F0} Mio résidents",
            n < 100_000 ? $"moins de {goal:F0} ms" : $"moins de {goal:F0} ms et de 600 Mio", Median(times) < goal && memoryOk);
    }

    /// <summary>
    /// A jump from the top of a category of N items to its end, as a drag of the scroll bar does: from setting
    /// the scroll offset to the next layout done, and the resident memory then.
    /// </summary>
    private static bool Jump(int n)
    {
        using var bench = new BenchCatalogue();
        var stage = bench.Stage;
        stage.Click(OneCategory(bench, n));
        stage.RunFrame(1f / 60f);
        LayoutPass.Run(stage);
        var list = bench.Catalogue.Container[1];
        var scroll = list.Get<ScrollView>()!;
        double time = Time(() =>
        {
            scroll.Offset = new System.Numerics.Vector2(0, float.MaxValue);
            LayoutPass.Run(stage);
        });
        stage.RunFrame(1f / 60f);
        double resident = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
        // At the end of a long list, with its last row of tiles in view.
        bool atEnd = scroll.Offset.Y > 0 && scroll.Offset.Y == scroll.MaxOffset.Y
            && list.BuiltChildren.Any(t => t.ScreenRect.Overlaps(list.ScreenRect) && t.LayoutRect.Bottom >= scroll.ContentSize.Y - t.LayoutRect.Height);
        return Goal.Report($"saut à la fin d'une catégorie de {n:N0} éléments", $"{time:F0} ms, {resident:F0} Mio résidents" + (atEnd ? "" : " (fin de liste absente)"),
            "moins de 1000 ms et de 600 Mio", atEnd && time < 1000 && resident < 600);
    }

    /// <summary>
    /// Open mode: the thumbnails are not stored and come from a catalogue server answering after 20 ms, as a
    /// distant one would (60 pictures of about 60 KiB, each tile asking for its own). From the click to
    /// every tile in view showing its picture.
    /// </summary>
    private static bool ClickOpen(int n)
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-scale-open-").FullName;
        try
        {
            var files = Directory.CreateDirectory(Path.Combine(folder, "content", "files")).FullName;
            var jpeg = CatalogueBench.NoisyJpeg(60 * 1024);
            for (int i = 0; i < 60; i++) File.WriteAllBytes(Path.Combine(files, $"vignette{i}.jpg"), jpeg);
            var options = new Vitrine.Server.Options.ServerOptions(Path.Combine(folder, "content"), Path.Combine(folder, "records.db"))
            {
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
                BeforeResponse = _ => Task.Delay(Latency),
            };
            var server = Vitrine.Server.CatalogueServer.StartAsync(options).GetAwaiter().GetResult();
            try
            {
                using var bench = new BenchCatalogue(server.BaseAddress);
                var category = OneCategory(bench, n);
                var stage = bench.Stage;
                var list = bench.Catalogue.Container[1];
                var times = new List<double>();
                for (int run = 0; run < 3; run++)
                    times.Add(Time(() =>
                    {
                        stage.Click(category);
                        var end = DateTime.UtcNow.AddSeconds(30);
                        do
                        {
                            stage.RunFrame(1f / 60f);
                            LayoutPass.Run(stage);
                            stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(1));
                        }
                        while (!InViewShowPictures(list) && DateTime.UtcNow < end);
                    }));
                bool shown = InViewShowPictures(list);
                // The first click fetches the pictures; the later ones find them kept for the run.
                return Goal.Report($"clic sur une catégorie de {n:N0} éléments, vignettes venues d'un serveur à {Latency.TotalMilliseconds:F0} ms de latence",
                    $"{times[0]:F0} ms la première fois, puis {Median(times.Skip(1)):F0} ms" + (shown ? "" : " (vignettes toujours absentes)"),
                    "moins de 300 ms, la première fois comprise", shown && times.Max() < 300);
            }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Builds a catalogue of one category of <paramref name="n"/> items, laid out, and returns the category to click.</summary>
    private static Platform.Nodes.UiNode OneCategory(BenchCatalogue bench, int n)
    {
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 1, seconds: 0, thirds: 0, itemsPerCategory: n));
        var stage = bench.Stage;
        bench.Catalogue.XMLMenuOffline();
        stage.RunFrame(1f / 60f);
        LayoutPass.Run(stage);
        return bench.Catalogue.Container[0].GetChild(1);
    }

    /// <summary>Whether every tile in the list's view shows its thumbnail (the picture over the type's default).</summary>
    internal static bool InViewShowPictures(Platform.Nodes.UiNode list)
    {
        var view = list.ScreenRect;
        var inView = list.BuiltChildren.Where(t => t.ScreenRect.Overlaps(view)).ToList();
        return inView.Count > 0 && inView.All(t => t.Get<B64ImgSV>()!.Target!.Get<Platform.Parts.ImageView>()!.Picture is not null);
    }
}
