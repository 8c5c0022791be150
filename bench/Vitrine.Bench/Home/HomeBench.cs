using System.Globalization;
using System.Text;
using StbImageWriteSharp;
using Vitrine.App;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;
using Vitrine.Platform.Nodes;
using static Vitrine.Bench.Measure;

namespace Vitrine.Bench.Home;

/// <summary>
/// The home screen's goal: 200 home entries, each with its stored picture and six sub-entries; building the
/// tiles (the next layout included) and a click that fills the detail panel (30 sub-entries, the next layout
/// included) each under 50 ms. A detail panel of 200 sub-entries is timed too, for the record.
/// </summary>
public static class HomeBench
{
    private const int Entries = 200, Runs = 9;
    private const double GoalMs = 50;

    public static int Run()
    {
        using var bench = new BenchCatalogue();
        var stage = bench.Stage;
        var jpeg = Picture(410, 300);
        for (int i = 0; i < Entries; i++) File.WriteAllBytes(stage.Data.PathOf($"accueil{i}.jpg"), jpeg);
        bench.Store("/dataACC.xml", Document());
        var home = stage.AllNamed("HomePanel")[0].Get<XmlDataConstructSPE>()!;
        var grid = home.Container[0];

        var builds = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            home.RemoveTiles();
            Settle(stage);
            Collect();
            double ms = Time(() => { home.StartAPP(); LayoutPass.Run(stage); });
            if (run > 0) builds.Add(ms);
        }
        Settle(stage);
        var clicks = Clicks(stage, grid.GetChild(1));
        var large = Clicks(stage, grid.GetChild(0));

        double build = Median(builds), click = Median(clicks);
        Console.WriteLine($"accueil : {grid.ChildCount} vignettes, une image JPEG de {jpeg.Length / 1024} Kio chacune");
        Goal.Report("construction de l'accueil, mise en page comprise", $"{build:F1} ms (médiane de {Runs})", $"moins de {GoalMs} ms", build < GoalMs);
        Goal.Report("clic sur une vignette, 30 entrées", $"{click:F1} ms (médiane de {Runs})", $"moins de {GoalMs} ms", click < GoalMs);
        Goal.Note("clic sur une vignette, 200 entrées", $"{Median(large):F1} ms (médiane de {Runs})");
        return build < GoalMs && click < GoalMs ? 0 : 1;
    }

    /// <summary>A click on the tile and the layout of the next frame; the pictures then decode before the next run.</summary>
    private static List<double> Clicks(Platform.Nodes.Stage stage, Platform.Nodes.UiNode tile)
    {
        var times = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            Collect();
            double ms = Time(() => { stage.Click(tile); LayoutPass.Run(stage); });
            Settle(stage);
            if (run > 0) times.Add(ms);
        }
        return times;
    }

    /// <summary>200 home entries: the first has 200 sub-entries, the second 30, the others 6; a third of each kind.</summary>
    private static string Document()
    {
        var text = new StringBuilder("<xml><meta>");
        for (int i = 0; i < Entries; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"<cat name=\"Actualité {i}\" url=\"accueil{i}.jpg\" str=\"Sous-titre {i}\" ")
                .Append(CultureInfo.InvariantCulture, $"text=\"Le texte de l'actualité {i}, sur deux ou trois lignes dans le panneau.\" stb=\"accueil{i}.jpg\">");
            for (int e = 0, n = i switch { 0 => 200, 1 => 30, _ => 6 }; e < n; e++)
            {
                int type = e % 3 + 1;
                text.Append(CultureInfo.InvariantCulture, $"<cat_sub type=\"{type}\" name=\"Entrée {i}.{e}\" str=\"Détail {e}\" url=\"accueil{e % Entries}.jpg\" stb=\"Gamme 0\">")
                    .Append(CultureInfo.InvariantCulture, $"Corps de l'entrée {e}.</cat_sub>");
            }
            text.Append("</cat>");
        }
        return text.Append("</meta></xml>").ToString();
    }

    private static byte[] Picture(int width, int height)
    {
        var pixels = new byte[width * height * 3];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 % 251);
        using var data = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlue, data, 85);
        return data.ToArray();
    }

    private static void Settle(Platform.Nodes.Stage stage)
    {
        stage.RunFrame(1f / 60f);
        while (!stage.IsIdle)
        {
            stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(5));
            stage.RunFrame(1f / 60f);
        }
    }
}
