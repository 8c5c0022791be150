/*
 * Drives the picture loader B64ImgSV and its Base64 counterpart B64Img inside a launched app, and
 * checks what reaches the node: picture, size, failure, type default and requests sent. A file
 * written under run.Data is a stored one, which the loader can show without a request; a file
 * added to the content is one the test server can give when asked. The stored file has to be in
 * place before loadImage, and Settle has to run before the picture is read, since loading ends
 * later than the call. Tile tests click through the categories to reach a real tile, with Tiles
 * and Child borrowed from the neighbouring test classes. Base64Node builds the live node that the
 * Base64 tests inspect.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The picture loader's size rules and fallbacks, on the image viewer and on a tile of the real scene.</summary>
public sealed class ImageLoaderTests
{
    /// <summary>
    /// Cases run from the weakest rule to the strongest. Alone, a 150x100 picture is 50 short of
    /// the 200 minimum width, and the expected 200x150 has those 50 on both sides, so the
    /// proportions change. A 500x120 picture is wide enough and keeps its size. SetSize gives the
    /// configured 320x240, and responsiveSize gives 205x150 whether SetSize is on or not.
    /// </summary>
    [Theory]
    [InlineData(false, false, 150, 100, 200, 150, false)]
    [InlineData(false, true, 150, 100, 205, 150, true)]
    [InlineData(true, true, 150, 100, 205, 150, true)]
    [InlineData(true, false, 150, 100, 320, 240, false)]
    [InlineData(false, false, 500, 120, 500, 120, false)]
    public void Size_rules_apply_in_order_natural_minimum_width_configured_then_responsive(
        bool setSize, bool responsive, int width, int height, float expectedWidth, float expectedHeight, bool keepsAspect)
    {
        using var content = Content();
        using var run = OpenMode(content);
        System.IO.File.WriteAllBytes(run.Data.PathOf("photo.png"), Png(width, height));
        var loader = run.Script<B64ImgSV>("ImageViewer");
        (loader.SetSize, loader.responsiveSize, loader.sizeX, loader.sizeY) = (setSize, responsive, 320, 240);
        // Starts from false so that a true at the end can come only from the loader, which the
        // responsive cases expect.
        run.Node("ImageViewer").Get<ImageView>()!.PreserveAspect = false;

        loader.loadImage("photo.png");
        var viewer = run.Node("ImageViewer");
        // Read before Settle: the size must already be set when loadImage returns. The same check
        // after Settle shows that the end of the loading does not change it.
        Assert.Equal((expectedWidth, expectedHeight), (viewer.Width, viewer.Height));
        run.Settle();

        Assert.Equal($"image {width}x{height}", viewer.Get<ImageView>()!.Describe());
        Assert.Equal((expectedWidth, expectedHeight), (viewer.Width, viewer.Height));
        Assert.Equal(keepsAspect, viewer.Get<ImageView>()!.PreserveAspect);
        Assert.Equal("photo.png", loader.urlREF);
    }

    [Fact]
    public void A_missing_file_is_fetched_once_from_the_image_base_and_keeps_the_last_stored_name()
    {
        using var content = Content().File("plan.png", Png(300, 200));
        using var run = OpenMode(content);
        // This name is stored and plan.png is on the server alone, so the two loads take different
        // paths and urlREF can tell them apart.
        System.IO.File.WriteAllBytes(run.Data.PathOf("avant.png"), Png(300, 200));
        var loader = run.Script<B64ImgSV>("ImageViewer");
        loader.SetSize = false;
        loader.loadImage("avant.png");
        run.Settle();

        loader.loadImage("plan.png");
        run.Settle();

        // Exactly one request for this path may exist, so a second fetch of the same file fails
        // here as surely as none at all.
        Assert.Single(run.Gate.Requests, "/brelo/datas_STR/plan.png");
        // urlREF follows stored files: a fetched picture is shown without its name being recorded,
        // so the earlier name stays.
        Assert.Equal("avant.png", loader.urlREF);
        Assert.Equal("FALL_BACK", run.Stage.Log.Lines[^1]);
        Assert.Equal("image 300x200", run.Node("ImageViewer").Get<ImageView>()!.Describe());
    }

    /// <summary>Beside each picture, a decoy under the name a raw address would designate.</summary>
    [Theory]
    [InlineData("a#b.png", "a")]
    [InlineData("q?x.png", "q")]
    [InlineData("%41.png", "A.png")]
    [InlineData("vue n°2.png", "vue n%C2%B02.png")]
    public void A_missing_file_is_fetched_under_its_own_name_whatever_signs_it_holds(string name, string decoy)
    {
        // The two files differ in size so that the description tells which one was served. If
        // a#b.png were put in the address unescaped, the # would start a fragment, the server
        // would be asked for "a", and the viewer would read "image 30x20".
        using var content = Content().File(name, Png(300, 200)).File(decoy, Png(30, 20));
        using var run = OpenMode(content);
        var loader = run.Script<B64ImgSV>("ImageViewer");
        loader.SetSize = false;

        loader.loadImage(name);
        run.Settle();

        Assert.Equal("image 300x200", run.Node("ImageViewer").Get<ImageView>()!.Describe());
    }

    [Fact]
    public void A_failed_fetch_leaves_the_picture_as_it_was()
    {
        using var content = Content();
        using var run = OpenMode(content);
        System.IO.File.WriteAllBytes(run.Data.PathOf("avant.png"), Png(300, 200));
        var loader = run.Script<B64ImgSV>("ImageViewer");
        loader.loadImage("avant.png");
        run.Settle();

        // Neither stored nor served, so both the local lookup and the request fail; the 300x200
        // seen below is the one loaded before.
        loader.loadImage("absent.png");
        run.Settle();

        Assert.Equal("image 300x200", run.Node("ImageViewer").Get<ImageView>()!.Describe());
    }

    [Fact]
    public void With_DATA_ctn_a_missing_file_shows_the_type_default_and_asks_nothing()
    {
        using var content = Content();
        using var run = OpenMode(content);
        run.Run("click Chaudières\nwait\nclick Murales\nwait\nclick Condensation\nwait");
        var tile = Assert.Single(BranchClickTests.Tiles(run));
        var videoDefault = ItemListTests.Child(tile, "DefautVideo");
        // Hidden first, because the clicks may already have shown it; seen active below, it was
        // shown by this load.
        videoDefault.Hide();
        var loader = tile.Get<B64ImgSV>()!;
        loader.DATA_ctn = true;
        // Counted after the clicks, whose own requests must not be mistaken for one made by the
        // load under test.
        int requests = run.Gate.Requests.Count;

        loader.loadImage("absent.png");
        run.Settle();

        Assert.True(videoDefault.ActiveSelf);
        Assert.False(ItemListTests.Child(tile, "DefautPdf").ActiveSelf);
        Assert.Equal(requests, run.Gate.Requests.Count);
    }

    /// <summary>6,400 x 6,400 is just over 40 megapixels: a 41 MB greyscale picture in a file of some kilobytes.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_over_forty_megapixels_is_never_decoded_and_the_viewer_says_it_is_too_large(bool stored)
    {
        var huge = BlankPng(6400, 6400);
        using var content = Content().File("immense.png", huge);
        using var run = OpenMode(content);
        // The server has the picture in both cases; storing it as well decides which path meets
        // the size limit, and the last assertion expects a request just when it is not stored.
        if (stored) System.IO.File.WriteAllBytes(run.Data.PathOf("immense.png"), huge);
        var loader = run.Script<B64ImgSV>("ImageViewer");
        loader.SetSize = false;

        loader.loadImage("immense.png");
        run.Settle();

        var view = run.Node("ImageViewer").Get<ImageView>()!;
        Assert.Equal("none", view.Describe());
        Assert.Equal(PictureFailure.TooLarge, view.Failure);
        Assert.Equal(!stored, run.Gate.Requests.Contains("/brelo/datas_STR/immense.png"));
    }

    [Fact]
    public void A_tile_whose_stored_picture_is_too_large_shows_its_type_default_and_asks_nothing()
    {
        using var content = Content();
        using var run = OpenMode(content);
        System.IO.File.WriteAllBytes(run.Data.PathOf("immense.png"), BlankPng(6400, 6400));
        run.Run("click Chaudières\nwait\nclick Murales\nwait\nclick Condensation\nwait");
        var tile = Assert.Single(BranchClickTests.Tiles(run));
        var videoDefault = ItemListTests.Child(tile, "DefautVideo");
        videoDefault.Hide();
        // DATA_ctn is not set here, unlike in the test of a missing file on a tile, so an
        // unchanged count shows that a stored but oversized picture does not fall back to a
        // request.
        int requests = run.Gate.Requests.Count;

        tile.Get<B64ImgSV>()!.loadImage("immense.png");
        run.Settle();

        Assert.True(videoDefault.ActiveSelf);
        Assert.Equal("none", ItemListTests.Child(tile, "Vignette").Get<ImageView>()!.Describe());
        Assert.Equal(requests, run.Gate.Requests.Count);
    }

    [Fact]
    public void A_name_that_is_no_plain_file_name_counts_as_missing()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var loader = run.Script<B64ImgSV>("ImageViewer");

        // Nothing was loaded before in this run, so urlREF stays null, and the logged FALL_BACK
        // shows the name took the path of a missing file.
        loader.loadImage("../secret.png");
        run.Settle();

        Assert.Null(loader.urlREF);
        Assert.Equal("FALL_BACK", run.Stage.Log.Lines[^1]);
    }

    [Fact]
    public void The_image_base_is_a_setting()
    {
        using var content = Content();
        // The configured base ends with a slash and the file name follows it, which gives
        // /autre/base/plan.png. The request alone is checked, not whether a picture comes back.
        using var run = OpenMode(content, new LaunchOptions { Settings = { ["Images:BaseUrl"] = "${Server}/autre/base/" } });

        run.Script<B64ImgSV>("ImageViewer").loadImage("plan.png");
        run.Settle();

        Assert.Contains("/autre/base/plan.png", run.Gate.Requests);
    }

    /// <summary>
    /// The minimum width is 400 here: a width of 150 is 250 short, and 100 + 250 gives the expected
    /// height of 350. At 500 wide nothing is added, and the height of 80 stands.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 400, 350)]
    [InlineData(500, 80, 500, 80)]
    public void A_Base64_picture_is_shown_at_least_400_pixels_wide(int width, int height, float expectedWidth, float expectedHeight)
    {
        using var content = Content();
        using var run = OpenMode(content);
        var (node, error) = Base64Node(run, Convert.ToBase64String(Png(width, height)));

        run.Settle();

        Assert.Equal($"image {width}x{height}", node.Get<ImageView>()!.Describe());
        Assert.Equal((expectedWidth, expectedHeight), (node.Width, node.Height));
        Assert.False(error.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("pas du base64 !")]
    [InlineData("PGh0bWw+")]
    public void No_Base64_picture_shows_the_error_node(string text)
    {
        using var content = Content();
        using var run = OpenMode(content);
        // The error node starts hidden and the text yields no picture, so the script itself has to
        // show that node during Settle.
        var (node, error) = Base64Node(run, text);

        run.Settle();

        Assert.True(error.ActiveSelf);
        Assert.Equal("none", node.Get<ImageView>()!.Describe());
    }

    /// <summary>A node showing a Base64 picture, with its hidden error node, added to the live tree.</summary>
    private static (Platform.Nodes.UiNode Node, Platform.Nodes.UiNode Error) Base64Node(AppRun run, string text)
    {
        var node = new Platform.Nodes.UiNode("Encart");
        node.Add(new ImageView());
        var error = new Platform.Nodes.UiNode("EncartVide");
        error.Hide();
        node.Instantiate(error);
        node.Add(new B64Img { STB = text });
        var live = run.Node("HomePanel").Instantiate(node);
        // Instantiate returns the node that is in the tree, so the script is fetched from it and
        // its Target and ErrorImage are set to live nodes. Wiring the templates above instead
        // would leave the visible nodes untouched. Callers must Settle afterwards to see the
        // outcome.
        var script = live.Get<B64Img>()!;
        (script.Target, script.ErrorImage) = (live, [live.Children[0]]);
        return (live, live.Children[0]);
    }
}
