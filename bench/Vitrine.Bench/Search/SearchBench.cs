using System.Text.RegularExpressions;
using System.Xml;
using Vitrine.App;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Xml;

namespace Vitrine.Bench.Search;

/// <summary>
/// The search over a 100,000-item catalogue (1,000 categories of 100 items, every one searchable). Goals:
/// the index built in at most 2 times an XmlDocument.Load of the catalogue file; a query that matches
/// 1,000 names matched in at most 1.5 times the fastest plain scan of the same names (.NET's compiled Regex,
/// Python's re), and the whole query,
/// from the end of the field's edit to the tiles laid out, under 100 ms. The same is reported for a
/// query that matches every name, with the resident memory once its 100,000 tiles are laid out. A query
/// that backtracks on every name ends within its one-second budget.
/// </summary>
public static class SearchBench
{
    private const int Runs = 7;
    /// <summary>Names are "document N": these match the ids ending in 42, and every id.</summary>
    private const string ThousandQuery = "42$", AllQuery = "document";

    public static int Run()
    {
        using var bench = Catalogue();
        bool built = Build(bench, out var index);
        string[] names = [.. bench.Catalogue.Catalogue.Items.Select(item => item.Attr("name"))];
        bool matched = Matching(index, names, ThousandQuery, 1_000, goal: true) & Matching(index, names, AllQuery, 100_000, goal: false);
        bool bounded = Runaway();
        bool fast = WholeQuery(bench, ThousandQuery, 1_000, runs: Runs, goal: true);
        WholeQuery(bench, AllQuery, 100_000, runs: 1, goal: false);
        Goal.Note("mémoire résidente avec les 100000 vignettes", $"{Environment.WorkingSet / 1048576} MiB");
        return built && matched && bounded && fast ? 0 : 1;
    }

    /// <summary>The real scene over 10 + 10x9 + 10x9x10 = 1,000 categories of 100 items, its thumbnails stored.</summary>
    private static BenchCatalogue Catalogue()
    {
        var bench = new BenchCatalogue();
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 10, seconds: 9, thirds: 10, itemsPerCategory: 100));
        StorePictures(bench);
        bench.Catalogue.XMLMenuOffline();
        bench.Stage.RunFrame(1f / 60f);
        return bench;
    }

    private static bool Build(BenchCatalogue bench, out SearchIndex index)
    {
        var path = bench.Stage.Data.PathOf("/data.xml");
        var catalogue = bench.Catalogue;
        SearchIndex? last = null;
        var (load, build, ratio) = Measure.Pairs(Runs,
            () => new XmlDocument().Load(path),
            () => last = SearchIndex.Build(catalogue.Catalogue, catalogue.userAuth, catalogue.AuthorisationFor));
        index = last!;
        Console.WriteLine($"search index: {index.Count:N0} items, catalogue {new FileInfo(path).Length / 1048576.0:F1} MiB");
        Console.WriteLine($"  XmlDocument.Load  {load,8:F1} ms");
        Console.WriteLine($"  index build       {build,8:F1} ms");
        return Goal.Report("construction de l'index / XmlDocument.Load", $"{ratio:F2}", "au plus 2", ratio <= 2 && index.Count == 100_000);
    }

    /// <summary>
    /// The index's query against the fastest plain scans of the same names in this run: .NET's Regex compiled
    /// to IL, and Python's re, both over names laid out one after the other; the ratio is to the faster of the two.
    /// </summary>
    private static bool Matching(SearchIndex index, string[] names, string query, int expected, bool goal)
    {
        var bare = new Regex(query, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);
        int bareCount = 0, ourCount = 0;
        var (scan, ours, ratio) = Measure.Pairs(Runs,
            () => bareCount = names.Count(bare.IsMatch),
            () => ourCount = index.Find(SearchQuery.For(query, onClickFind.QueryBudget)).Found.Count);
        var (python, pythonCount) = PythonScan(names, query);
        Console.WriteLine($"matching « {query} »: {ourCount:N0} of {names.Length:N0} names");
        Console.WriteLine($"  Regex compiled    {scan,8:F1} ms");
        Console.WriteLine($"  Python re         {python,8:F1} ms");
        Console.WriteLine($"  index query       {ours,8:F1} ms");
        double toFastest = Math.Max(ratio, ours / python);
        var figure = $"recherche « {query} » ({ourCount} noms) / balayage nu le plus rapide";
        var measured = $"x{ratio:F2} de Regex compilé, x{ours / python:F2} de re de Python";
        bool right = ourCount == expected && bareCount == expected && pythonCount == expected;
        if (!goal)
        {
            Goal.Note(figure, measured);
            return right;
        }
        return Goal.Report(figure, measured, "au plus 1,5 du plus rapide", right && toFastest <= 1.5);
    }

    /// <summary>Python's re over the same names, ignoring case: the median milliseconds of its scans and what it matched.</summary>
    private static (double Milliseconds, int Matched) PythonScan(string[] names, string query)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(file, names);
            const string program = """
                import re, sys, time, statistics
                names = open(sys.argv[1], encoding="utf-8").read().splitlines()
                pattern = re.compile(sys.argv[2], re.IGNORECASE)
                times = []
                for _ in range(int(sys.argv[3]) + 1):
                    start = time.perf_counter()
                    matched = sum(1 for name in names if pattern.search(name))
                    times.append((time.perf_counter() - start) * 1000)
                print(statistics.median(times[1:]), matched)
                """;
            var start = new System.Diagnostics.ProcessStartInfo("python3") { ArgumentList = { "-c", program, file, query, Runs.ToString(System.Globalization.CultureInfo.InvariantCulture) }, RedirectStandardOutput = true };
            using var process = System.Diagnostics.Process.Start(start)!;
            var answer = process.StandardOutput.ReadToEnd().Split(' ');
            process.WaitForExit();
            return (double.Parse(answer[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(answer[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// A query that backtracks on 100,000 names, each match far under the limit one name has (some
    /// milliseconds): the query still ends at its budget, however many names are left.
    /// </summary>
    private static bool Runaway()
    {
        const string pattern = "(.*a){5}x";
        var length = SlowLength(new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled));
        var items = string.Concat(Enumerable.Range(0, 100_000).Select(i =>
            $"<data type=\"pdf\" date=\"\" url=\"d{i}.pdf\" stb=\"\" id=\"{i}\" name=\"{new string('a', length)} {i}\">{i}</data>"));
        var index = SearchIndex.Build(CatalogueItems.Of(XmlTree.Parse($"<xml><meta><cat name=\"C\" auth=\"\">{items}</cat></meta></xml>")),
            XmlTree.Parse("<xml><meta><usr auth=\"\"></usr></meta></xml>"), groups => new CategoryAuthorisation(groups, new DebugLog()));
        (List<PackedElement> Found, bool CutShort) outcome = default;
        var time = Measure.Time(() => outcome = index.Find(SearchQuery.For(pattern, onClickFind.QueryBudget)));
        Console.WriteLine($"runaway « {pattern} » over names of {length} letters: cut short {outcome.CutShort}");
        double budget = onClickFind.QueryBudget.TotalMilliseconds;
        return Goal.Report($"requête qui s'emballe « {pattern} » sur 100000 noms", $"{time:F0} ms", $"au plus {budget * 1.1:F0} ms",
            time <= budget * 1.1 && outcome.CutShort);
    }

    /// <summary>The shortest run of "a" on which the pattern takes 10 ms, a tenth of the limit one name has.</summary>
    private static int SlowLength(Regex pattern)
    {
        int length = 8;
        while (Measure.Time(() => pattern.IsMatch(new string('a', length))) < 10) length++;
        return length;
    }

    /// <summary>The field's text set and its edit ended, then the next frame and the layout pass, as the window runs them.</summary>
    private static bool WholeQuery(BenchCatalogue bench, string query, int expected, int runs, bool goal)
    {
        var results = bench.Stage.AllNamed("SearchList")[0];
        double median = QueryTime(bench.Stage, query, runs, () => results.DestroyChildrenFrom(0));
        var figure = $"fin de saisie « {query} » à {results.ChildCount} vignettes disposées";
        bool right = results.ChildCount == expected;
        if (!goal)
        {
            Goal.Note(figure, $"{median:F0} ms");
            return right;
        }
        return Goal.Report(figure, $"{median:F0} ms", "moins de 100 ms", right && median < 100);
    }

    /// <summary>
    /// The median time of the query, from the field's text set and its edit ended to the next frame and the
    /// layout pass, as the window runs them; <paramref name="reset"/> runs before each, outside the time.
    /// </summary>
    public static double QueryTime(Platform.Nodes.Stage stage, string query, int runs, Action? reset = null)
    {
        var field = stage.AllNamed("Recherche")[0];
        var box = field.Get<InputBox>()!;
        stage.Click(field); // builds the index, as the first click into the field does
        var times = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            box.SetText("");
            reset?.Invoke();
            Measure.Collect();
            times.Add(Measure.Time(() =>
            {
                box.SetText(query);
                box.EndEdit();
                stage.RunFrame(1f / 60f);
                LayoutPass.Run(stage);
            }));
        }
        return Measure.Median(times);
    }

    /// <summary>The catalogue's 60 thumbnails, small pictures, so that tiles load from the data directory as they do after a synchronisation.</summary>
    private static void StorePictures(BenchCatalogue bench)
    {
        var pixels = new byte[205 * 150 * 3];
        new Random(3).NextBytes(pixels);
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, 205, 150, StbImageWriteSharp.ColorComponents.RedGreenBlue, png);
        for (int i = 0; i < 60; i++) File.WriteAllBytes(bench.Stage.Data.PathOf($"vignette{i}.jpg"), png.ToArray());
    }
}
