using System.Globalization;
using System.Text;
using Vitrine.App;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;
using Vitrine.Platform.Nodes;

namespace Vitrine.Bench.Favourites;

/// <summary>
/// A like on a list of 5,000 favourites, through the tile's toggle: the document is rewritten whole.
/// Goal: at most twice the time of writing and syncing a file of the same size in the same folder.
/// Then the favourites view opened on 1,000 / 10,000 / 100,000 favourites, from the click to the next
/// layout done: under 50 ms / 300 ms / 2 s, and under 600 MiB resident at 100,000, as a category's list.
/// The document is replaced atomically (a new file synced, then renamed over the old one), which costs
/// a little more than overwriting a file in place: most of the gap is that, and it varies with the disk's load.
/// </summary>
public static class FavouritesBench
{
    private const int Runs = 31, Stored = 5_000;
    private static readonly int[] ViewSizes = [1_000, 10_000, 100_000];

    public static int Run()
    {
        bool liked = Like();
        bool viewed = true;
        foreach (var n in ViewSizes) viewed &= View(n);
        return liked && viewed ? 0 : 1;
    }

    private static bool Like()
    {
        using var bench = WithFavourites(Stored);
        var stage = bench.Stage;
        stage.Click(bench.Catalogue.Container[0].GetChild(1));
        stage.RunFrame(1f / 60f);
        var toggle = FavToggleOf(bench.Catalogue.Container[1].GetChild(0));
        var store = stage.AllNamed("MainUI")[0].Get<favXMLData>()!;

        var baselinePath = stage.Data.PathOf("/baseline.xml");
        byte[] bytes = [];
        var (write, like, ratio) = Measure.Pairs(Runs,
            () => WriteAndSync(baselinePath, bytes),
            () => stage.Click(toggle.GetChild(0)),
            undo: () =>
            {
                stage.Click(toggle.GetChild(1));
                bytes = File.ReadAllBytes(stage.Data.PathOf(favXMLData.FileName));
            });
        Console.WriteLine($"like on {store.fav.Count:N0} favourites, document {bytes.Length / 1024.0:F0} KiB");
        Console.WriteLine($"  write + sync      {write,8:F2} ms");
        Console.WriteLine($"  like              {like,8:F2} ms");
        return Goal.Report("un favori de plus sur 5 000 / écriture et synchronisation", $"{ratio:F2}", "au plus 2",
            ratio <= 2 && store.fav.Count == Stored);
    }

    /// <summary>The favourites button clicked on <paramref name="n"/> stored favourites, to the next frame and layout.</summary>
    private static bool View(int n)
    {
        using var bench = WithFavourites(n);
        var stage = bench.Stage;
        LayoutPass.Run(stage);
        var button = stage.AllNamed("Favoris")[0];
        var list = stage.AllNamed("FavorisList")[0];
        var times = new List<double>();
        for (int run = 0; run < (n >= 100_000 ? 1 : 5); run++)
        {
            Measure.Collect();
            times.Add(Measure.Time(() =>
            {
                stage.Click(button);
                stage.RunFrame(1f / 60f);
                LayoutPass.Run(stage);
            }));
        }
        double resident = Environment.WorkingSet / 1048576.0;
        double goal = n switch { <= 1_000 => 50, <= 10_000 => 300, _ => 2000 };
        int built = list.BuiltChildren.Count;
        bool right = built + list.LaterCount == n && (n < 100_000 || resident < 600);
        double median = Measure.Median(times);
        Console.WriteLine($"favourites view on {n:N0}: {built:N0} tiles built, {list.LaterCount:N0} to build when near");
        return Goal.Report($"vue des favoris à {n:N0}", $"{median:F0} ms, {resident:F0} Mio résidents",
            n < 100_000 ? $"moins de {goal:F0} ms" : $"moins de {goal:F0} ms et de 600 Mio", median < goal && right);
    }

    /// <summary>The real scene on a one-item catalogue and <paramref name="count"/> stored favourites, its first frame run.</summary>
    private static BenchCatalogue WithFavourites(int count)
    {
        var bench = new BenchCatalogue();
        bench.Store("/data.xml", BenchCatalogue.Document(tops: 1, seconds: 0, thirds: 0, itemsPerCategory: 1));
        bench.Store(favXMLData.FileName, StoredFavourites(count));
        bench.Catalogue.XMLMenuOffline();
        bench.Stage.RunFrame(1f / 60f);
        return bench;
    }

    /// <summary>Distinct keys in the form a category tile gives them.</summary>
    private static string StoredFavourites(int count)
    {
        var text = new StringBuilder("<xml>");
        for (int i = 0; i < count; i++)
            text.Append(CultureInfo.InvariantCulture, $"<data type=\"pdf\" date=\"mars 2024\" url=\"fav{i}.pdf\" stb=\"vignette{i % 60}.jpg\" id=\"{i}\">Favori n°{i} &amp; annexe</data>");
        return text.Append("</xml>\n").ToString();
    }

    private static void WriteAndSync(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static UiNode FavToggleOf(UiNode tile) =>
        tile.Name == "FavToggle" ? tile : tile.Children.Select(FavToggleOf).FirstOrDefault(n => n is not null)!;
}
