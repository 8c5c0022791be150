using System.Globalization;
using System.Numerics;
using System.Text;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>
/// A laid-out screen builds only the tiles near the visible part of a long list; whatever reads the tree
/// sees every tile as a screen never laid out (which builds them all at the click) does.
/// </summary>
public sealed class LaterTilesTests
{
    private const int Count = 300;

    private static string Catalogue()
    {
        var document = new StringBuilder("<xml><meta><cat name=\"Grande\" auth=\"\">");
        for (int i = 0; i < Count; i++)
            document.Append(CultureInfo.InvariantCulture, $"<data type=\"pdf\" date=\"2024\" url=\"d{i}.pdf\" stb=\"v{i}.png\" id=\"{i}\">Document {i:D3}</data>");
        document.Append("</cat><cat name=\"Petite\" auth=\"\"><data type=\"image\" date=\"2020\" url=\"p.png\" stb=\"p.png\" id=\"p\">Seul</data></cat>");
        return document.Append("</meta></xml>").ToString();
    }

    private static string Key(int i) => $"<data type=\"pdf\" date=\"2024\" url=\"d{i}.pdf\" stb=\"v{i}.png\" id=\"{i}\">Document {i:D3}</data>";

    private static UiNode List(AppRun run) => run.Node("ItemList");

    private static int Thumbnails(AppRun run) => run.Gate.Requests.Count(r => r.StartsWith("/brelo/datas_STR/v", StringComparison.Ordinal));

    /// <summary>Clicks a category as the window does: laid out before and after.</summary>
    private static void Click(AppRun run, string category, bool laidOut)
    {
        if (laidOut) LayoutPass.Run(run.Stage);
        run.Stage.Click(NodePath.FirstShown(run.Stage, category)!);
        run.Frame();
        if (laidOut) LayoutPass.Run(run.Stage);
    }

    [Fact]
    public void Far_tiles_wait_unbuilt_and_ask_nothing_yet_the_tree_read_is_the_one_built_at_once_with_the_likes_of_the_click()
    {
        var trees = new List<string>();
        foreach (var laidOut in new[] { false, true })
        {
            using var content = Content(Catalogue());
            using var run = OpenMode(content);
            var favourites = run.Script<favXMLData>("MainUI");
            favourites.AddsavFav(Key(250));
            Click(run, "Grande", laidOut);
            // Unliked after the click: a tile built later still shows the state the click saw.
            favourites.RemovesavFav(Key(250));
            run.Settle();

            if (laidOut)
            {
                var built = List(run).BuiltChildren.Count;
                Assert.InRange(built, 1, 60);
                Assert.Equal(Count - built, List(run).LaterCount);
                Assert.Equal(built, Thumbnails(run));
                // A jump to the end builds the tiles there ahead of those before them; the read below sees them in order.
                var scroll = List(run).Get<ScrollView>()!;
                scroll.Offset = new Vector2(0, scroll.MaxOffset.Y);
                LayoutPass.Run(run.Stage);
                run.Settle();
                Assert.Contains(List(run).BuiltChildren, t => t.Name == $"Document {Count - 1:D3}");
                Assert.InRange(List(run).LaterCount, 1, Count - 1);
                Assert.Equal(List(run).BuiltChildren.Count, Thumbnails(run));
            }
            trees.Add(run.Run("tree ItemList"));
            Assert.Equal(Enumerable.Range(0, Count).Select(Key), List(run).Children.Select(t => t.Get<ConfigData>()!.id));
            // The index lists a name the tiles share in the tiles' order, as for a list built at once.
            var tiles = List(run).Children;
            Assert.Equal(tiles.Select(t => t.BuiltChildren[0]), run.Stage.AllNamed(tiles[0].BuiltChildren[0].Name).Where(n => n.Parent?.Parent == List(run)));
            run.RunUntilIdle();
            Assert.Equal(Count, Thumbnails(run));
        }
        Assert.Equal(trees[0], trees[1]);
        Assert.Contains("\"• Favori\"", trees[1]);
    }

    /// <summary>Laid out and never again, as between two frames of the window: the far tiles wait unbuilt until read.</summary>
    [Theory]
    [InlineData("click \"Document 250/PanierToggle/1\"\ntext PanierCount", "1\n")]
    [InlineData("expect-shown \"CataloguePanel/Document 250/FavToggle/1\"\nexpect-hidden \"Document 250/FavToggle/2\"", "")]
    [InlineData("text \"Document 250/Titre\"\nexpect-text \"ItemList/Document 299/Titre\" \"Document 299\"", "Document 250\n")]
    [InlineData("tree \"Document 250/PanierToggle\"", "PanierToggle\n  1 \"+ Panier\"\n")]
    [InlineData("opened \"Document 250/Vignette\"", "none\n")]
    public void Runner_commands_find_far_tiles_by_name_and_path_after_the_click_and_a_wait(string commands, string printed)
    {
        using var content = Content(Catalogue());
        using var run = OpenMode(content);
        LayoutPass.Run(run.Stage);

        Assert.Equal(printed, run.Run("click Grande\nwait\n" + commands));
    }

    [Fact]
    public void A_scenario_s_click_and_wait_build_only_the_tiles_near_the_view_as_for_a_user()
    {
        using var content = Content(Catalogue());
        using var run = OpenMode(content);
        LayoutPass.Run(run.Stage);

        Assert.Equal("", run.Run("click Grande\nwait\nexpect-shown CataloguePanel"));

        int built = List(run).BuiltChildren.Count;
        Assert.InRange(built, 1, 60);
        Assert.Equal(Count - built, List(run).LaterCount);
        Assert.Equal(built, Thumbnails(run));
    }

    [Fact]
    public void Scrolling_builds_the_tiles_that_come_into_view_and_they_ask_for_their_pictures()
    {
        using var content = Content(Catalogue());
        using var run = OpenMode(content);
        Click(run, "Grande", laidOut: true);
        var list = List(run);
        var scroll = list.Get<ScrollView>()!;

        scroll.Offset = new Vector2(0, scroll.MaxOffset.Y);
        LayoutPass.Run(run.Stage);
        run.Settle();

        // A jump: only the tiles near the end are built, and the last one is in view.
        Assert.InRange(list.BuiltChildren.Count, 1, 120);
        Assert.Equal(Count, list.BuiltChildren.Count + list.LaterCount);
        var last = list.BuiltChildren.Single(t => t.Name == $"Document {Count - 1:D3}");
        Assert.True(last.ScreenRect.Overlaps(list.ScreenRect), "la dernière tuile est à l'écran");
        Assert.Contains($"/brelo/datas_STR/v{Count - 1}.png", run.Gate.Requests);
    }

    [Fact]
    public void A_second_click_replaces_built_and_waiting_tiles_and_the_waiting_ones_never_ask()
    {
        using var content = Content(Catalogue());
        using var run = OpenMode(content);
        Click(run, "Grande", laidOut: true);
        int built = List(run).BuiltChildren.Count;

        Click(run, "Petite", laidOut: true);
        run.RunUntilIdle();

        Assert.Equal(["Seul"], List(run).Children.Select(t => t.Name));
        Assert.Equal(0, List(run).LaterCount);
        Assert.Equal(built, Thumbnails(run));
    }

    [Fact]
    public void Pictures_of_tiles_far_off_screen_are_let_go_and_come_back_when_the_list_scrolls_back()
    {
        using var content = Content(Catalogue());
        using var run = OpenMode(content);
        for (int i = 0; i < Count; i++) System.IO.File.WriteAllBytes(run.Data.PathOf($"v{i}.png"), Png(8, 6));
        Click(run, "Grande", laidOut: true);
        run.Settle();
        var list = List(run);
        var scroll = list.Get<ScrollView>()!;
        // By name: after a jump to the end, the tiles there are built ahead of those before them.
        ImageView Picture(int tile) => list.BuiltChildren.Single(t => t.Name == $"Document {tile:D3}").BuiltChildren[0].BuiltChildren[3].Get<ImageView>()!;
        Assert.NotNull(Picture(0).Picture);

        scroll.Offset = new Vector2(0, scroll.MaxOffset.Y);
        LayoutPass.Run(run.Stage);
        run.Settle();

        Assert.NotNull(Picture(Count - 1).Picture);
        int held = list.BuiltChildren.Count(t => t.BuiltChildren[0].BuiltChildren[3].Get<ImageView>()!.Picture is not null);
        Assert.InRange(held, 1, 60);
        Assert.True(Picture(0).IsReleased);
        Assert.Equal("image 8x6", Picture(0).Describe());

        scroll.Offset = Vector2.Zero;
        LayoutPass.Run(run.Stage);
        run.Settle();

        Assert.NotNull(Picture(0).Picture);
        Assert.Null(Picture(Count - 1).Picture);
    }
}
