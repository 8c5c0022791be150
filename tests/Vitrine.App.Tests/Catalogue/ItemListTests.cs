/*
 * Checks the list of tiles that a click on a category builds: their texts and key, their
 * replacement at the next click, and where their thumbnails come from. Each test launches the app
 * on a small catalogue, clicks down to a category, waits, then reads the tiles through
 * BranchClickTests.Tiles. Thumbnail and Child look up named nodes inside a tile, and
 * ImageLoaderTests uses Child too. Files under run.Data stand for pictures already stored, so a
 * test writes them before the click that needs them.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

public sealed class ItemListTests
{
    [Fact]
    public void A_tile_shows_the_item_and_carries_its_key_with_the_ampersand_as_an_entity()
    {
        using var content = Content();
        using var run = OpenMode(content);

        run.Run("click Chaudières\nwait\nclick Murales\nwait\nclick Condensation\nwait");

        var tile = Assert.Single(BranchClickTests.Tiles(run));
        Assert.Equal("Vidéo & démo", tile.Name);
        Assert.Equal("Item_DATA", tile.Tag);
        var data = tile.Get<ConfigData>()!;
        // The order of ParOBJ counts: title, type, date, then the category clicked.
        Assert.Equal(["Vidéo & démo", "video", "2023", "Condensation"], data.ParOBJ.Select(p => p.Get<TextLabel>()!.Text));
        // The key is the item as XML text, compared whole, so attribute order and quoting count as
        // well. The title is shown with a plain ampersand, but the key must escape it to remain
        // well-formed.
        Assert.Equal("<data type=\"video\" date=\"2023\" url=\"v.mp4\" stb=\"v.png\" id=\"12\">Vidéo &amp; démo</data>", data.id);
        Assert.Same(run.Node("MainUI"), data.MainUI);
    }

    [Fact]
    public void Clicking_the_same_category_twice_leaves_one_set_and_an_empty_category_empties_the_list()
    {
        using var content = Content();
        using var run = OpenMode(content);

        run.Run("click Chaudières\nwait\nclick \"Au sol\"\nwait\nclick \"Au sol\"\nwait");
        // Tiles added without clearing the first set would give four names here instead of two.
        Assert.Equal(["Schéma sol", "Tarifs"], BranchClickTests.Tiles(run).Select(t => t.Name));

        run.Run("click Public\nwait");
        Assert.Empty(BranchClickTests.Tiles(run));
    }

    [Fact]
    public void A_tile_without_a_stored_picture_asks_the_file_server_and_shows_the_type_default_meanwhile()
    {
        using var content = Content().File("s.png", Png(400, 300));
        using var run = OpenMode(content);

        run.Run("click Chaudières\nwait\nclick \"Au sol\"\nwait");

        var tiles = BranchClickTests.Tiles(run);
        Assert.Contains("/brelo/datas_STR/s.png", run.Gate.Requests);
        Assert.Contains("/brelo/datas_STR/t.png", run.Gate.Requests);
        // s.png is served and t.png is not, so the first tile ends with a fetched picture in the
        // responsive 205x150 frame, and the second with none.
        var fetched = Thumbnail(tiles[0]);
        Assert.Equal("image 400x300", fetched.Get<ImageView>()!.Describe());
        Assert.Equal((205f, 150f), (fetched.Width, fetched.Height));
        Assert.True(fetched.Get<ImageView>()!.PreserveAspect);
        // A fetched picture does not set urlREF, and the type default stays active even once the
        // picture has arrived.
        Assert.Null(tiles[0].Get<B64ImgSV>()!.urlREF);
        Assert.True(Child(tiles[0], "DefautImage").ActiveSelf);
        Assert.True(Child(tiles[1], "DefautPdf").ActiveSelf);
        Assert.False(Child(tiles[1], "DefautImage").ActiveSelf);
        Assert.Equal("none", Thumbnail(tiles[1]).Get<ImageView>()!.Describe());
    }

    [Fact]
    public void A_stored_picture_is_shown_without_a_request_and_a_stored_file_that_is_no_picture_counts_as_missing()
    {
        using var content = Content();
        // Launched without OpenMode so that both files are stored before the first Settle.
        using var run = AppRun.Launch(content);
        System.IO.File.WriteAllBytes(run.Data.PathOf("s.png"), Png(640, 480));
        System.IO.File.WriteAllBytes(run.Data.PathOf("t.png"), Utf8("<html>erreur</html>"));
        run.Settle();

        run.Run("click Chaudières\nwait\nclick \"Au sol\"\nwait");

        var tiles = BranchClickTests.Tiles(run);
        Assert.Equal("image 640x480", Thumbnail(tiles[0]).Get<ImageView>()!.Describe());
        Assert.Equal("s.png", tiles[0].Get<B64ImgSV>()!.urlREF);
        Assert.False(Child(tiles[0], "DefautImage").ActiveSelf);
        Assert.DoesNotContain("/brelo/datas_STR/s.png", run.Gate.Requests);
        // The content is what counts, not the presence of the file: t.png exists but is no
        // picture, so its tile asks the server and shows the PDF default.
        Assert.Null(tiles[1].Get<B64ImgSV>()!.urlREF);
        Assert.Contains("/brelo/datas_STR/t.png", run.Gate.Requests);
        Assert.True(Child(tiles[1], "DefautPdf").ActiveSelf);
    }

    [Fact]
    public void Missing_thumbnails_are_fetched_a_few_at_a_time_and_every_tile_still_asks_once()
    {
        var items = string.Concat(Enumerable.Range(0, 12).Select(i =>
            $"<data type=\"pdf\" date=\"2024\" url=\"d{i}.pdf\" stb=\"v{i}.png\" id=\"{i}\" name=\"d\">Doc {i}</data>"));
        using var content = Content($"<xml><meta><cat name=\"Liste\" auth=\"\">{items}</cat></meta></xml>");
        using var run = OpenMode(content);
        var thumbnails = Enumerable.Range(0, 12).Select(i => $"/brelo/datas_STR/v{i}.png").ToList();
        // Held answers keep the first requests in flight, which makes the limit visible; the hold
        // must be set before the click.
        foreach (var path in thumbnails) run.Gate.Hold(path);
        // Opening the app may already have logged this line, so the counts below are taken
        // relative to this one.
        int before = run.Stage.Log.Lines.Count(l => l == "FALL_BACK");

        run.Stage.Click(Category(run, "Liste"));
        run.Settle();
        // With four requests unanswered, the other eight tiles have neither asked nor logged a
        // fallback.
        Assert.Equal(thumbnails.Take(4).ToHashSet(), run.Gate.Requests.Where(thumbnails.Contains).ToHashSet());
        Assert.Equal(before + 4, run.Stage.Log.Lines.Count(l => l == "FALL_BACK"));

        run.Gate.ReleaseAll();
        run.RunUntilIdle();
        // Requests may arrive in another order, so they are sorted: ordinal order puts v10 before
        // v2, then the stable sort by length puts v0 to v9 ahead of v10 and v11. Comparing lists
        // rather than sets makes a repeated request fail.
        Assert.Equal(thumbnails, run.Gate.Requests.Where(thumbnails.Contains).Order(StringComparer.Ordinal).OrderBy(p => p.Length));
        Assert.Equal(before + 12, run.Stage.Log.Lines.Count(l => l == "FALL_BACK"));
    }

    [Fact]
    public void Tiles_of_one_picture_file_share_its_picture_and_a_rewritten_file_is_read_anew()
    {
        var items = string.Concat(Enumerable.Range(0, 3).Select(i =>
            $"<data type=\"image\" date=\"2024\" url=\"d{i}.png\" stb=\"commune.png\" id=\"{i}\" name=\"d\">Vue {i}</data>"));
        using var content = Content($"<xml><meta><cat name=\"Liste\" auth=\"\">{items}</cat></meta></xml>");
        using var run = OpenMode(content);
        System.IO.File.WriteAllBytes(run.Data.PathOf("commune.png"), Png(64, 48));

        run.Run("click Liste\nwait");
        var pictures = BranchClickTests.Tiles(run).Select(t => Thumbnail(t).Get<ImageView>()!.Picture).ToList();
        Assert.Equal(3, pictures.Count);
        Assert.NotNull(pictures[0]);
        // Same instance, not merely equal pictures: the three tiles share one decoded picture.
        Assert.All(pictures, p => Assert.Same(pictures[0], p));

        // The name is unchanged and the size differs, so a picture kept by name alone would still
        // read 64x48 after the second click.
        System.IO.File.WriteAllBytes(run.Data.PathOf("commune.png"), Png(80, 60));
        run.Run("click Liste\nwait");
        Assert.All(BranchClickTests.Tiles(run), t => Assert.Equal("image 80x60", Thumbnail(t).Get<ImageView>()!.Describe()));
    }

    private static Platform.Nodes.UiNode Thumbnail(Platform.Nodes.UiNode tile) => Child(tile, "Vignette");

    /// <summary>
    /// Throws with both names when nothing matches, so a renamed scene node is reported as such
    /// rather than as a null reference.
    /// </summary>
    internal static Platform.Nodes.UiNode Child(Platform.Nodes.UiNode node, string name) =>
        Find(node, name) ?? throw new InvalidOperationException($"pas de « {name} » sous « {node.Name} »");

    /// <summary>
    /// Depth first, starting with the node itself; the lazy Select stops at the first match, so
    /// among nodes of the same name the earliest in tree order wins.
    /// </summary>
    private static Platform.Nodes.UiNode? Find(Platform.Nodes.UiNode node, string name) =>
        node.Name == name ? node : node.Children.Select(c => Find(c, name)).FirstOrDefault(n => n is not null);
}
