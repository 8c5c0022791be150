using System.Diagnostics;
using Raylib_cs;
using Vitrine.Bench.Catalogue;
using Vitrine.Desktop;
using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Window;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Tests.Pdf;
using Vitrine.Platform.Nodes;

namespace Vitrine.Bench.TextSearch;

/// <summary>
/// The search inside the documents. Goals: indexing 1,000 generated PDFs of 3 pages, the whole process, at
/// least half the pages a second of `pdftotext` (poppler) run over the same files, one process a file as it
/// is used; the window's frames meanwhile, drawing the main scene, under 8 ms at the 99th percentile; a query over the text of 10,000
/// documents, from the end of the field's edit to the tiles laid out in the real scene, under 30 ms. The
/// index's size against the size of the text it holds is kept for the record.
/// </summary>
public static class TextSearchBench
{
    private const int Files = 1_000, Pages = 3, QueryDocuments = 10_000, Warmup = 60;
    private static readonly string[] Words =
        ["chaudière", "condensation", "échangeur", "brûleur", "rendement", "pompe", "chaleur", "radiateur", "plancher",
         "thermostat", "ballon", "sanitaire", "fioul", "granulés", "régulation", "garantie", "entretien", "circulateur"];

    public static int Run()
    {
        Tools.Ensure("pdftotext", "poppler-utils");
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-text-").FullName;
        try
        {
            long textBytes = Generate(folder, Files, Pages);
            bool rate = Rate(folder);
            Goal.Note("taille de l'index / taille du texte", $"{new FileInfo(Path.Combine(folder, "textIndex.db")).Length / (double)textBytes:F2}");
            bool query = Query();
            return rate && query ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Run in the child process: the folder's PDFs indexed while frames run on this thread, headless or, with
    /// <paramref name="windowed"/>, the real main scene drawn in the window; prints the frames' time at the 99th
    /// percentile (windowed: the layout and drawing calls, the buffer swap left out as the window benchmark does).
    /// </summary>
    public static int RunChild(string folder, bool windowed)
    {
        using var host = AppHost.Create(new Options
        {
            Headless = !windowed,
            DataDir = folder,
            Server = "http://127.0.0.1:9",
            SettingArgs = ["--Network:Reachable=false", "--Log:Path=" + Path.Combine(folder, "debug.log")],
        }, new Dictionary<string, string?>());
        var stage = host.Stage;
        using var window = windowed ? new DesktopWindow(stage) : null;
        if (window is not null) Raylib.SetTargetFPS(60);
        // The fonts and pictures of the first frames are made before the indexing starts, as in a running program.
        for (int i = 0; i < Warmup; i++) Frame(stage, window);
        Task update;
        using (stage.Tasks.Enter()) update = host.Services.Documents!.Update(Directory.GetFiles(folder, "*.pdf").Select(Path.GetFileName)!);
        var frames = new List<double>();
        while (!update.IsCompleted) frames.Add(Frame(stage, window));
        // As many frames again with nothing indexed, to tell the indexing's share from the scene's.
        var still = frames.Select(_ => Frame(stage, window)).ToList();
        Console.WriteLine(FormattableString.Invariant($"{P99(frames):F3} {frames.Count} {P99(still):F3}"));
        return 0;
    }

    private static double P99(List<double> times) => times.Order().ElementAt((int)(times.Count * 0.99));

    /// <summary>One frame; its time without the buffer swap.</summary>
    private static double Frame(Platform.Nodes.Stage stage, DesktopWindow? window)
    {
        var clock = Stopwatch.StartNew();
        stage.RunFrame(1f / 60f);
        if (window is null)
        {
            double time = clock.Elapsed.TotalMilliseconds;
            stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(16));
            return time;
        }
        LayoutPass.Run(stage);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Palette.Background.ToColor());
        window.Renderer.Draw(stage, 1 / 60f);
        double drawn = clock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        return drawn;
    }

    /// <summary>Files of <paramref name="pages"/> pages of 20 lines drawn from the words; returns the bytes of their text.</summary>
    private static long Generate(string folder, int files, int pages)
    {
        var random = new Random(25);
        long bytes = 0;
        for (int f = 0; f < files; f++)
        {
            var texts = Enumerable.Range(0, pages).Select(_ => string.Join('\n', Enumerable.Range(0, 20).Select(_ =>
                string.Join(' ', Enumerable.Range(0, 10).Select(_ => Words[random.Next(Words.Length)]))))).ToArray();
            bytes += texts.Sum(t => System.Text.Encoding.UTF8.GetByteCount(t));
            File.WriteAllBytes(Path.Combine(folder, $"doc{f}.pdf"), SamplePdf.WithTexts(texts));
        }
        return bytes;
    }

    private static bool Rate(string folder)
    {
        var pdfs = Directory.GetFiles(folder, "*.pdf");
        var reference = Measure.Time(() =>
        {
            foreach (var pdf in pdfs) Run("pdftotext", pdf, Path.ChangeExtension(pdf, ".txt"));
        });
        var self = Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll");
        var ours = Measure.Time(() => Run("dotnet", self, "search-text-child", folder, "headless"));
        double theirs = pdfs.Length * Pages / (reference / 1000), mine = pdfs.Length * Pages / (ours / 1000);
        Console.WriteLine($"indexation de {pdfs.Length} PDF de {Pages} pages : pdftotext {reference:F0} ms ({theirs:F0} pages/s), nous {ours:F0} ms ({mine:F0} pages/s)");
        bool rate = Goal.Report("pages par seconde / pdftotext (processus entiers)", $"{mine / theirs:F2}", "au moins 0,5", mine / theirs >= 0.5);
        // The same files read again from scratch, with the window drawing the main scene meanwhile.
        foreach (var index in Directory.GetFiles(folder, "textIndex.db*")) File.Delete(index);
        var windowed = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
            ? Run("dotnet", self, "search-text-child", folder, "windowed")
            : Run("xvfb-run", "-a", "-s", "-screen 0 1280x800x24", "dotnet", self, "search-text-child", folder, "windowed");
        var figures = windowed.Trim().Split(' ');
        double frame = double.Parse(figures[0], System.Globalization.CultureInfo.InvariantCulture);
        Goal.Note("image de la fenêtre sans indexation, p99", $"{figures[2]} ms");
        return rate & Goal.Report($"image de la fenêtre pendant l'indexation, p99 sur {figures[1]} images", $"{frame:F2} ms", "moins de 8 ms", frame < 8);
    }

    /// <summary>The real scene over 10,000 stored PDFs of one page, indexed; a word of every document, and one of a few.</summary>
    private static bool Query()
    {
        using var bench = new BenchCatalogue();
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 100, seconds: 0, thirds: 0, itemsPerCategory: 100));
        var random = new Random(7);
        for (int i = 0; i < QueryDocuments; i++)
            File.WriteAllBytes(bench.Stage.Data.PathOf($"doc{i}.pdf"), SamplePdf.WithTexts(
                string.Join(' ', Enumerable.Range(0, 60).Select(_ => Words[random.Next(Words.Length)])) + (i % 100 == 0 ? " désembouage" : "")));
        bench.Catalogue.XMLMenuOffline();
        var indexing = Measure.Time(() =>
        {
            while (!bench.Stage.IsIdle) { bench.Stage.RunFrame(1f / 60f); bench.Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(16)); }
        });
        Console.WriteLine($"{QueryDocuments} documents indexés en {indexing / 1000:F1} s");
        return WholeQuery(bench, "desembouage", 100) & WholeQuery(bench, "condensation", 100);
    }

    private static bool WholeQuery(BenchCatalogue bench, string query, int expected)
    {
        var list = bench.Stage.AllNamed("DocumentsList")[0];
        double median = Search.SearchBench.QueryTime(bench.Stage, query, runs: 7);
        return Goal.Report($"« {query} » dans {QueryDocuments} documents, {list.ChildCount + list.LaterCount} vignettes disposées",
            $"{median:F1} ms", "moins de 30 ms", median < 30 && list.ChildCount + list.LaterCount == expected);
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} a échoué ({process.ExitCode})");
        return output;
    }
}
