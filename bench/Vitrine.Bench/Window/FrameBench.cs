/*
 * Times the window's work on a frame, split into layout, drawing calls and buffer swap, over a
 * large tree that changes on every frame. Run gets the tree from BuildTree, then drives each frame
 * by hand rather than through the window's RunFrame, so that one stopwatch can be read between the
 * phases. The readings go to three parallel lists, which Report turns into a median, a 99th
 * percentile and a maximum. No goal is judged: the result is 0 once the run completes, or 2
 * without a display.
 */
using Vitrine.Bench.Common;
using System.Diagnostics;
using Raylib_cs;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;

namespace Vitrine.Bench.Window;

/// <summary>
/// Frame CPU time in the window (run under xvfb-run): 2,000 shown nodes in two scroll views, about 300 of
/// them on screen, both views scrolling and one label changing every frame. Timed: the layout pass and
/// the drawing calls (the layout pass also alone); the buffer swap (where Mesa rasterises) is reported
/// apart, and so is what the label text cache holds at the end.
/// </summary>
public static class FrameBench
{
    /// <summary>
    /// Each card makes 4 nodes, so two views of 250 cards give the 2,000; the bar and the two view
    /// holders come on top.
    /// </summary>
    private const int Warmup = 60, Frames = 600, CardsPerView = 250;

    public static int Run()
    {
        if (Display.Missing()) return 2;
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-window-").FullName;
        using var services = new PlatformServices(new DataDir(folder), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog());
        var stage = new Stage(services);
        var (views, counter) = BuildTree(stage);
        using var window = new DesktopWindow(stage);
        // Zero lifts raylib's frame rate cap, whose wait would otherwise fall inside EndDrawing
        // and be counted as swap time.
        Raylib.SetTargetFPS(0);
        var (layout, work, swap) = (new List<double>(), new List<double>(), new List<double>());
        for (int frame = 0; frame < Warmup + Frames; frame++)
        {
            // The step is 7 units one way for 120 frames, then 7 back for 120, so the scroll
            // reverses every 840 units instead of running on to an end.
            foreach (var view in views) view.ScrollBy(new System.Numerics.Vector2(0, frame % 240 < 120 ? 7 : -7));
            counter.Text = $"Image {frame}";
            // Started after the scroll and the text change, which are therefore not timed. The
            // readings accumulate: 1 ms after layout, 4 after drawing and 9 after the swap are
            // kept as 1, 4 and 5.
            var clock = Stopwatch.StartNew();
            LayoutPass.Run(stage);
            double laid = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Palette.Background.ToColor());
            window.Renderer.Draw(stage, 1 / 60f);
            double drawn = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            // Warm-up frames are fully drawn but not kept, so the cost of first-time work stays
            // out of the figures.
            if (frame < Warmup) continue;
            layout.Add(laid);
            work.Add(drawn);
            swap.Add(clock.Elapsed.TotalMilliseconds - drawn);
        }
        Console.WriteLine($"Nœuds affichés : {Count(stage.Root) - 1}, dessinés par image : {window.Renderer.DrawnNodes}");
        Report("mise en page", layout);
        Report("mise en page + appels de dessin", work);
        Vitrine.Bench.Common.Goal.Note("image de la fenêtre, 2 000 nœuds dont 300 à l'écran, défilement", $"médiane {work.Order().ElementAt(work.Count / 2):0.00} ms de calcul");
        Report("échange des tampons (rastérisation Mesa)", swap);
        var (pages, lines) = window.Renderer.TextAtlasUse;
        Console.WriteLine($"Textes en cache : {lines} lignes sur {pages} page(s) de {TextAtlas.PageWidth}x{TextAtlas.PageHeight}");
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    /// <summary>A top bar with a changing label, and two side-by-side scroll views of cards (panel, picture, two labels).</summary>
    private static (List<ScrollView> Views, TextLabel Counter) BuildTree(Stage stage)
    {
        var bar = Add(stage.Root, "Barre", n => (n.AnchorX, n.Height) = (HorizontalAnchor.Stretch, 60));
        bar.Add(new Panel { Fill = Palette.Bar });
        var counter = bar.Add(new TextLabel { Color = Rgba.White, Size = 20 });
        // The cast keeps the low byte: index 37 gives 259, stored as 3. This one picture serves
        // all the cards.
        var picture = new Picture(64, 48, Enumerable.Range(0, 64 * 48 * 4).Select(i => (byte)(i * 7)).ToArray());
        var views = new List<ScrollView>();
        for (int v = 0; v < 2; v++)
        {
            var holder = Add(stage.Root, $"Vue{v}", n => (n.X, n.Y, n.Width, n.AnchorY, n.Bottom) = (v * 640, 60, 640, VerticalAnchor.Stretch, 0));
            views.Add(holder.Add(new ScrollView()));
            // Four cells, their three gaps and the padding add up to the holder's width: 4 × 150 +
            // 3 × 8 + 2 × 8 = 640.
            holder.Add(new GridLayout { CellWidth = 150, CellHeight = 96, Spacing = 8, Padding = 8 });
            for (int c = 0; c < CardsPerView; c++) AddCard(holder, c, picture);
        }
        return (views, counter);
    }

    private static void AddCard(UiNode parent, int index, Picture picture)
    {
        var card = Add(parent, $"Carte{index}", _ => { });
        card.Add(new Panel { Fill = Rgba.White, Border = Palette.Line, Radius = 6 });
        Add(card, "Image", n => (n.X, n.Y, n.Width, n.Height) = (6, 6, 60, 45)).Add(new ImageView { Picture = picture, PreserveAspect = true });
        // The index makes titles differ within a view, but the other view repeats them: 500 cards,
        // 250 distinct titles.
        Add(card, "Titre", n => (n.X, n.Y, n.Width, n.Height) = (72, 6, 72, 40))
            .Add(new TextLabel { Text = $"Chaudière n° {index} à condensation", Size = 13, Wrap = true, Bold = true });
        Add(card, "Type", n => (n.X, n.Y, n.Width, n.Height) = (6, 60, 138, 24)).Add(new TextLabel { Text = "PDF · 12 pages", Size = 13 });
    }

    private static UiNode Add(UiNode parent, string name, Action<UiNode> set)
    {
        var node = new UiNode(name);
        set(node);
        // Attached last, so the node joins the tree with its position and size already set.
        node.SetParent(parent);
        return node;
    }

    private static int Count(UiNode node) => 1 + node.Children.Sum(Count);

    private static void Report(string what, List<double> samples)
    {
        // Sorts the caller's list in place and needs at least one sample. With 600 samples the
        // median is at index 300 and p99 at 594; Min would keep a q of 1 on the last one.
        samples.Sort();
        double P(double q) => samples[Math.Min(samples.Count - 1, (int)(q * samples.Count))];
        Console.WriteLine($"{what} : médiane {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {samples[^1]:0.00} ms ({samples.Count} images)");
    }
}
