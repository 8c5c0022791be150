/*
 * Checks how item thumbnails travel from the test server to the tiles, by comparing the requests
 * the server's gate recorded with the pictures the tiles show. Pictures are given different sizes
 * so that a tile's description tells which one it holds. One test runs the app twice on the same
 * data folder to see what is kept and revalidated; the other opens a list twice in a single run to
 * see that requests and decoding are shared.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>Thumbnails fetched from the server: asked once a run, kept between runs and revalidated.</summary>
public sealed class FetchedPictureTests
{
    /// <summary>
    /// Leads to the two tiles of Au sol, whose thumbnails are s.png and t.png in that order.
    /// </summary>
    private const string OpenSol = "click Chaudières\nwait\nclick \"Au sol\"\nwait";
    private const string Sol = "/brelo/datas_STR/s.png", Tarif = "/brelo/datas_STR/t.png";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_run_revalidates_the_kept_thumbnails_and_takes_only_what_changed(bool secondOffline)
    {
        using var content = Content().File("s.png", Png(400, 300)).File("t.png", Png(120, 90));
        // Both runs share this folder, which is how the second finds the first one's pictures; the
        // test deletes it itself in the finally block.
        var folder = Directory.CreateTempSubdirectory("vitrine-app-").FullName;
        try
        {
            int port;
            // The first run must be disposed before the second starts, since the second takes over
            // its folder and its port. Keeping the port keeps the server's address the same.
            using (var first = OpenMode(content, new LaunchOptions { Folder = folder }))
            {
                first.Run(OpenSol);
                Assert.Equal([(200, "")], first.Gate.AnswersTo(Sol));
                port = first.Port;
            }
            // Only t.png changes between the runs, so s.png should be confirmed and t.png sent
            // again.
            content.File("t.png", Png(64, 48));

            using var second = OpenMode(content, new LaunchOptions { Folder = folder, Offline = secondOffline, Port = port });
            second.Run(OpenSol);

            var tiles = BranchClickTests.Tiles(second);
            Assert.Equal("image 400x300", Picture(tiles[0]));
            // Unreachable, the server's newer picture cannot come: the kept one shows.
            Assert.Equal(secondOffline ? "image 120x90" : "image 64x48", Picture(tiles[1]));
            // An offline run has no server answers to compare.
            if (secondOffline) return;
            // Status 304 means the kept s.png was confirmed without being sent again, while the
            // replaced t.png comes back in full with 200.
            Assert.Equal([(304, "")], second.Gate.AnswersTo(Sol));
            Assert.Equal([200], second.Gate.AnswersTo(Tarif).Select(a => a.Status));
        }
        finally
        {
            AppRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_run_asks_for_each_picture_once_and_decodes_it_once_however_many_tiles_and_openings_show_it()
    {
        // Nine items share three thumbnails through i % 3, so tiles 0, 3 and 6 all show v0.png.
        var items = string.Concat(Enumerable.Range(0, 9).Select(i =>
            $"<data type=\"pdf\" date=\"2024\" url=\"d{i}.pdf\" stb=\"v{i % 3}.png\" id=\"{i}\" name=\"d\">Doc {i}</data>"));
        using var content = Content($"<xml><meta><cat name=\"Liste\" auth=\"\">{items}</cat><cat name=\"Autre\" auth=\"\"></cat></meta></xml>")
            .File("v0.png", Png(300, 200)).File("v1.png", Png(310, 200)).File("v2.png", Png(320, 200));
        using var run = OpenMode(content);
        // Launching may already have logged this line, so only the increase is checked: three
        // more, one for each distinct picture.
        int before = run.Stage.Log.Lines.Count(l => l == "FALL_BACK");

        // Opening Autre in between replaces the list, so the second click on Liste has to fill it
        // again without new requests.
        run.Run("click Liste\nwait\nclick Autre\nwait\nclick Liste\nwait");

        var thumbnails = run.Gate.Requests.Where(r => r.StartsWith("/brelo/datas_STR/v", StringComparison.Ordinal)).Order();
        // The requests are sorted but not made distinct: arrival order is ignored, while a
        // repeated request would fail the comparison.
        Assert.Equal(["/brelo/datas_STR/v0.png", "/brelo/datas_STR/v1.png", "/brelo/datas_STR/v2.png"], thumbnails);
        Assert.Equal(before + 3, run.Stage.Log.Lines.Count(l => l == "FALL_BACK"));
        var tiles = BranchClickTests.Tiles(run);
        // The width identifies the file: tile 4 shows v1.png, so 300 + 10 * 1 gives "image
        // 310x200".
        Assert.Equal(Enumerable.Range(0, 9).Select(i => $"image {300 + 10 * (i % 3)}x200"), tiles.Select(Picture));
        // Decoded once for all its tiles.
        Assert.Same(View(tiles[0]).Picture, View(tiles[6]).Picture);
    }

    private static string Picture(Platform.Nodes.UiNode tile) => View(tile).Describe();

    private static ImageView View(Platform.Nodes.UiNode tile) => ItemListTests.Child(tile, "Vignette").Get<ImageView>()!;
}
