/*
 * Opens the favourites panel from its button and from the home screen's shortcut, usually over a
 * document stored before launch. The panel builds its tiles from the stored keys when it is
 * opened, so a change made inside it shows in the list only at the next opening. The tests compare
 * the tiles, their states, the highlight and the empty notice. Start mode matters for the shortcut
 * alone: it opens the panel when signed in and does nothing in open mode.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;
using static Vitrine.App.Tests.Favourites.FavouritesFixture;

namespace Vitrine.App.Tests.Favourites;

/// <summary>The favourites panel, rebuilt from the stored document at each opening, and the home screen's shortcut.</summary>
public sealed class FavouritesViewTests
{
    private static readonly Rgba Highlight = Rgba.FromHex("#4A77AD");

    [Fact]
    public void The_view_lists_the_stored_items_once_per_opening_liked_named_after_their_title()
    {
        using var content = Content();
        using var run = OpenMode(content, new() { ["/fav.xml"] = "<xml>" + BetaKey + "<data id=\"9\">Sans attributs</data>" + AlphaKey + "</xml>\n" });
        run.Run("click Chaudières\nwait");

        // The panel is opened twice in a row. If the old tiles were not cleared, three stored
        // items would give six tiles.
        run.Run("click Favoris\nwait\nclick Favoris\nwait");

        var tiles = Tiles(run, "FavorisList");
        Assert.Equal(["Bêta", "Sans attributs", "Alpha & co"], tiles.Select(t => t.Name));
        Assert.Equal(["Bêta", "video", "2023", "FAVORIS"], Data(tiles[0]).ParOBJ.Select(p => p.Get<TextLabel>()!.Text));
        // An item without type or date gives empty labels, and its text still names the tile.
        Assert.Equal(["Sans attributs", "", "", "FAVORIS"], Data(tiles[1]).ParOBJ.Select(p => p.Get<TextLabel>()!.Text));
        Assert.Equal(AlphaKey, Data(tiles[2]).id);
        Assert.All(tiles, tile => Assert.Equal(Liked, States(tile)));
        Assert.Equal(Highlight, run.Node("Favoris").Get<ImageView>()!.Color);
        // The category opened earlier must have gone back to white, since the highlight moved to
        // the favourites button.
        Assert.Equal(Rgba.FromHex("#FFFFFF"), CatalogueFixture.Category(run, "Chaudières").Get<ImageView>()!.Color);
        run.Run("expect-shown FavorisPanel\nexpect-hidden CataloguePanel\nexpect-hidden HomePanel\nexpect-hidden FavorisEmpty");
    }

    [Fact]
    public void Unliking_inside_the_view_keeps_the_tile_until_the_next_opening()
    {
        using var content = Content();
        using var run = OpenMode(content, new() { ["/fav.xml"] = "<xml>" + AlphaKey + BetaKey + "</xml>\n" });

        run.Run("click Favoris\nwait\nclick \"Bêta/FavToggle/2\"");
        // The store and the counter follow the click at once, while the tile stays in place and
        // only turns plain.
        Assert.Equal([Liked, Plain], Tiles(run, "FavorisList").Select(States));
        Assert.Equal("<xml>" + AlphaKey + "</xml>\n", run.StoredText("/fav.xml"));
        Assert.Equal("1", Count(run));

        run.Run("click Favoris\nwait");
        Assert.Equal(["Alpha & co"], Tiles(run, "FavorisList").Select(t => t.Name));
    }

    /// <summary>
    /// Three starts lead to the same empty view: a document without entries, no document at all,
    /// and one that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("<xml></xml>\n")]
    [InlineData(null)]
    [InlineData("<xml><data>")]
    public void Without_favourites_the_view_opens_empty_with_its_notice_and_the_button_highlighted(string? stored)
    {
        using var content = Content();
        using var run = OpenMode(content, stored is null ? null : new() { ["/fav.xml"] = stored });

        run.Run("click Favoris\nwait");

        Assert.Empty(Tiles(run, "FavorisList"));
        Assert.Equal(Highlight, run.Node("Favoris").Get<ImageView>()!.Color);
        run.Run("expect-shown FavorisPanel\nexpect-shown FavorisEmpty");
        Assert.Equal("Aucun favori pour l'instant : touchez « + Favori » sur un document.\n", run.Run("text FavorisEmpty"));
    }

    [Fact]
    public void The_shortcut_fades_out_at_zero_and_opens_the_view_when_signed_in()
    {
        using var content = Content(startMode: "2");
        using var run = CatalogueFixture.SignedIn(content, auth: "1");
        var fade = run.Node("FavShortcut").Get<FadeGroup>()!;
        Assert.Equal(0, fade.Alpha);

        // The shortcut is fully faded here but still takes the click, and it opens the empty view
        // with its notice.
        run.Run("click FavShortcut\nwait");
        run.Run("expect-shown FavorisPanel\nexpect-hidden HomePanel\nexpect-shown FavorisEmpty");

        // The like is made from a category, then the home screen is opened again. With one
        // favourite stored, the shortcut is back at full opacity.
        run.Run("click Chaudières\nwait\nclick \"Alpha & co/FavToggle/1\"\nclick Accueil\nwait");
        Assert.Equal(1, fade.Alpha);
        run.Run("click FavShortcut\nwait");
        Assert.Equal(["Alpha & co"], Tiles(run, "FavorisList").Select(t => t.Name));
        run.Run("expect-shown FavorisPanel\nexpect-hidden HomePanel");
    }

    [Fact]
    public void In_open_mode_the_shortcut_opens_nothing_while_the_button_still_does()
    {
        using var content = Content();
        using var run = OpenMode(content, new() { ["/fav.xml"] = "<xml>" + AlphaKey + "</xml>\n" });
        run.Run("wait");
        Assert.Equal(1, run.Node("FavShortcut").Get<FadeGroup>()!.Alpha);

        // A stored favourite makes the shortcut visible, yet pressing it changes nothing. The list
        // is still empty because the panel has not been opened.
        run.Run("click FavShortcut\nwait");
        run.Run("expect-hidden FavorisPanel\nexpect-shown HomePanel");
        Assert.Empty(Tiles(run, "FavorisList"));

        // The panel's own button builds the list in the same mode, so the stored item was
        // available all along.
        run.Run("click Favoris\nwait");
        Assert.Single(Tiles(run, "FavorisList"));
    }
}
