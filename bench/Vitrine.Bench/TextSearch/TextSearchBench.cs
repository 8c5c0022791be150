using System.Diagnostics;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Tests.Pdf;
using Vitrine.Desktop.Pdf;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Documents;
using Vitrine.Platform.Layout;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;

namespace Vitrine.Bench.TextSearch;

/// <summary>
/// The search inside the documents. Goals: indexing 1,000 generated PDFs of 3 pages, the whole process, at
/// least half the pages a second of `pdftotext` (poppler) run over the same files, one process a file as it
/// is used; headless frames meanwhile under 8 ms at the 99th percentile; a query over the text of 10,000
/// documents, from the end of the field's edit to the tiles laid out in the real scene, under 30 ms. The
/// index's size against the size of the text it holds is kept for the record.
/// </summary>
public static class TextSearchBench
{
    private const int Files = 1_000, Pages = 3, QueryDocuments = 10_000;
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

    /// <summary>Run in the child process: the data directory's PDFs indexed, with frames on this thread meanwhile; prints their p99.</summary>
    public static int RunChild(string folder)
    {
        using var services = new PlatformServices(new DataDir(folder), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog(),
            new PdfiumText(PdfWorker.Shared));
        var stage = new Stage(services);
        Task update;
        using (stage.Tasks.Enter()) update = services.Documents!.Update(Directory.GetFiles(folder, "*.pdf").Select(Path.GetFileName)!);
        var frames = new List<double>();
        while (!update.IsCompleted)
        {
            frames.Add(Measure.Time(() => stage.RunFrame(1f / 60f)));
            stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(16));
        }
        frames.Sort();
        Console.WriteLine($"{frames[(int)(frames.Count * 0.99)]:F3}");
        return 0;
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
        string p99 = "";
        var ours = Measure.Time(() => p99 = Run("dotnet", Path.Combine(AppContext.BaseDirectory, "Vitrine.Bench.dll"), "search-text-child", folder));
        double theirs = pdfs.Length * Pages / (reference / 1000), mine = pdfs.Length * Pages / (ours / 1000);
        Console.WriteLine($"indexation de {pdfs.Length} PDF de {Pages} pages : pdftotext {reference:F0} ms ({theirs:F0} pages/s), nous {ours:F0} ms ({mine:F0} pages/s)");
        double frame = double.Parse(p99.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return Goal.Report("pages par seconde / pdftotext", $"{mine / theirs:F2}", "au moins 0,5", mine / theirs >= 0.5)
            & Goal.Report("image (sans fenêtre) pendant l'indexation, p99", $"{frame:F2} ms", "moins de 8 ms", frame < 8);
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
        var stage = bench.Stage;
        var field = stage.AllNamed("Recherche")[0];
        var box = field.Get<InputBox>()!;
        var list = stage.AllNamed("DocumentsList")[0];
        stage.Click(field);
        var times = new List<double>();
        for (int run = 0; run < 7; run++)
        {
            box.SetText("");
            Measure.Collect();
            times.Add(Measure.Time(() =>
            {
                box.SetText(query);
                box.EndEdit();
                stage.RunFrame(1f / 60f);
                LayoutPass.Run(stage);
            }));
        }
        double median = Measure.Median(times);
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
