/*
 * Exercises the favourite and basket toggles of the tiles and compares three things after each
 * click: the stored document, the counter and the tile's four state controls. In a toggle path,
 * control 1 adds and control 2 removes. Favourites are identified by the item's serialised
 * element, so tiles in different categories can share one entry, and they are written to /fav.xml
 * at each change. Other tests start from a prepared file, or spoil it during the run, to check
 * loading and failed saves.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using static Vitrine.App.Tests.Favourites.FavouritesFixture;

namespace Vitrine.App.Tests.Favourites;

/// <summary>The like toggle of the tiles and the favourites document it keeps.</summary>
public sealed class FavouritesStoreTests
{
    [Fact]
    public void A_like_creates_the_document_and_removing_the_last_one_leaves_it_empty()
    {
        using var content = Content();
        using var run = OpenMode(content);
        Assert.Equal("0", Count(run));
        Assert.Equal("no\n", run.Run("exists /fav.xml"));

        // The path names the tile, then its toggle, then the control inside. The quotes are needed
        // because the tile's name contains spaces.
        run.Run("click Chaudières\nwait\nclick \"Alpha & co/FavToggle/1\"");
        Assert.Equal("<xml>" + AlphaKey + "</xml>\n", run.StoredText("/fav.xml"));
        Assert.Equal("1", Count(run));
        Assert.Equal(Liked, States(run.Node("Alpha & co")));

        run.Run("click \"Alpha & co/FavToggle/2\"");
        // Removing the last entry writes an empty root and does not delete the file.
        Assert.Equal("<xml></xml>\n", run.StoredText("/fav.xml"));
        Assert.Equal("0", Count(run));
        Assert.Equal(Plain, States(run.Node("Alpha & co")));
    }

    /// <summary>The toggles of tiles built by the click just before, no frame between: laid out, the tiles wait unbuilt until the runner reads the tree.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggles_clicked_in_the_frame_that_built_their_tile_find_it_started(bool laidOut)
    {
        using var content = Content();
        using var run = OpenMode(content);
        if (laidOut) LayoutPass.Run(run.Stage);

        // There is no wait between the commands, so both toggles are pressed before a frame has
        // run on the new tile.
        run.Run("click Chaudières\nclick \"Alpha & co/FavToggle/1\"\nclick \"Alpha & co/PanierToggle/1\"");

        Assert.Equal("<xml>" + AlphaKey + "</xml>\n", run.StoredText("/fav.xml"));
        Assert.Equal("1", Count(run));
        Assert.Equal("1", run.Run("text PanierCount").TrimEnd());
        Assert.Equal([false, true, false, true], States(run.Node("Alpha & co")));
        // A toggle that failed because its tile had not started could show up only in the log, so
        // the log is checked too.
        Assert.DoesNotContain(run.Stage.Log.Lines, line => line.Contains("échec"));
    }

    [Fact]
    public void The_same_item_liked_from_a_second_tile_is_stored_once_and_unliked_from_either()
    {
        using var content = Content();
        using var run = OpenMode(content);

        run.Run("click Chaudières\nwait\nclick \"Alpha & co/FavToggle/1\"\nclick Promotions\nwait");
        // The "Promotions" tile was never clicked. It is listed as liked because its attributes
        // and text give the same key as the tile in "Chaudières".
        Assert.Equal(ListedLiked, States(Assert.Single(Tiles(run, "ItemList"))));
        // A tile listed as liked still shows its add control, so it can be pressed again. The key
        // is already stored, so the document and the count stay at one entry.
        run.Run("click \"Alpha & co/FavToggle/1\"");
        Assert.Equal("<xml>" + AlphaKey + "</xml>\n", run.StoredText("/fav.xml"));
        Assert.Equal("1", Count(run));

        run.Run("click Chaudières\nwait\nclick \"Alpha & co/FavToggle/2\"");
        Assert.Equal("<xml></xml>\n", run.StoredText("/fav.xml"));
        Assert.Equal("0", Count(run));
    }

    /// <summary>The view lists a key stored twice as two tiles; unliking the first removes both, so the second has nothing left to remove.</summary>
    [Fact]
    public void Removing_a_key_that_is_no_longer_stored_writes_nothing()
    {
        using var content = Content();
        using var run = OpenMode(content, new() { ["/fav.xml"] = "<xml>" + AlphaKey + AlphaKey + BetaKey + "</xml>\n" });
        run.Run("click Favoris\nwait\nclick \"Alpha & co/FavToggle/2\"");
        Assert.Equal("<xml>" + BetaKey + "</xml>\n", run.StoredText("/fav.xml"));
        // The file and the counter are both overwritten with a marker. A save or a recount caused
        // by the next click would replace it, so finding it intact shows that neither took place.
        File.WriteAllText(run.Data.PathOf("/fav.xml"), "marque");
        run.Script<favXMLData>("MainUI").info_loc!.Text = "marque";

        run.Run("click \"Alpha & co/FavToggle/2\"");

        Assert.Equal("marque", run.StoredText("/fav.xml"));
        Assert.Equal("marque", Count(run));
        // The second tile still turns plain when pressed, although there was nothing left to
        // remove. The tiles stay until the view is opened again.
        Assert.Equal([Plain, Plain, Liked], Tiles(run, "FavorisList").Select(States));
    }

    /// <summary>
    /// Stored keys come back as the XML layer writes them (single quotes become double, foreign elements
    /// and whitespace between entries are dropped), in order; the start writes nothing.
    /// </summary>
    [Fact]
    public void After_a_restart_the_keys_are_the_stored_elements_as_serialised_again()
    {
        using var content = Content();
        const string stored = "<xml>\n  <data type='pdf' date=\"2024\" url=\"a.pdf\" stb=\"a.png\" id=\"1\">Alpha &amp; co</data>\n" +
            "  <autre>x</autre><data>Sans attributs</data>" + BetaKey + "\n</xml>\n";
        using var run = OpenMode(content, new() { ["/fav.xml"] = stored });

        Assert.Equal([AlphaKey, "<data>Sans attributs</data>", BetaKey], run.Script<favXMLData>("MainUI").fav);
        Assert.Equal("3", Count(run));
        // Loading leaves the file exactly as it was, quotes and spacing included. The normalised
        // form reaches the disk with the first change, as the last assertion shows.
        Assert.Equal(stored, run.StoredText("/fav.xml"));

        run.Run("click Chaudières\nwait");
        // The entry was stored with a single-quoted attribute, yet the tile finds it, because the
        // comparison uses the key as serialised again.
        Assert.Equal(ListedLiked, States(run.Node("Alpha & co")));
        run.Run("click \"Alpha & co/FavToggle/2\"");
        Assert.Equal("<xml><data>Sans attributs</data>" + BetaKey + "</xml>\n", run.StoredText("/fav.xml"));
    }

    [Fact]
    public void An_unreadable_document_is_kept_aside_once_and_the_list_starts_empty()
    {
        using var content = Content();
        const string broken = "<xml><data type=\"pdf\">Alpha";
        // The plain ".illisible" name is already taken, so the broken file must go to
        // ".illisible.2" and the older copy must keep its content.
        using var run = OpenMode(content, new() { ["/fav.xml"] = broken, ["/fav.xml.illisible"] = "plus ancien" });

        Assert.Equal("0", Count(run));
        Assert.Equal("no\n", run.Run("exists /fav.xml"));
        Assert.Equal("plus ancien", run.StoredText("/fav.xml.illisible"));
        Assert.Equal(broken, run.StoredText("/fav.xml.illisible.2"));
        // Only the start and the end of the log line are compared, which leaves the text between
        // them free to vary.
        Assert.Contains(run.Run("log").Split('\n'), line => line.StartsWith("Favoris illisibles", StringComparison.Ordinal) && line.EndsWith("« fav.xml.illisible.2 », liste vide", StringComparison.Ordinal));

        // The next like starts a new document and must not touch the copy kept aside.
        run.Run("click Chaudières\nwait\nclick \"Alpha & co/FavToggle/1\"");
        Assert.Equal("<xml>" + AlphaKey + "</xml>\n", run.StoredText("/fav.xml"));
        Assert.Equal(broken, run.StoredText("/fav.xml.illisible.2"));
    }

    /// <summary>A folder where the favourites file should be: no write can replace it.</summary>
    [Fact]
    public void A_like_or_an_unlike_that_cannot_be_saved_is_said_and_leaves_the_list_its_count_and_the_toggle_as_stored()
    {
        using var content = Content();
        using var run = OpenMode(content, new() { ["/fav.xml"] = "<xml>" + AlphaKey + "</xml>\n" });
        // The key was loaded at launch, so the list in memory still holds it. Putting a folder at
        // the file's path makes the later saves fail, not the loading.
        File.Delete(run.Data.PathOf("/fav.xml"));
        Directory.CreateDirectory(run.Data.PathOf("/fav.xml"));

        // The first pass tries to remove a stored key and the second to add a new one. Each tile
        // must keep the state it was listed with: still liked for "Alpha & co", still plain for
        // "Bêta". "Murales" can be clicked in the second pass because the first one opened its
        // parent category.
        foreach (var (category, tile, control, states) in new[] { ("Chaudières", "Alpha & co", "2", ListedLiked), ("Murales", "Bêta", "1", Plain) })
        {
            run.Run($"click {category}\nwait\nclick \"{tile}/FavToggle/{control}\"");

            Assert.Equal(favXMLData.NotSavedText + "\n", run.Run("expect-shown FavNotice\ntext FavNotice"));
            Assert.Equal("1", Count(run));
            Assert.Equal([AlphaKey], run.Script<favXMLData>("MainUI").fav);
            Assert.Equal(states, States(run.Node(tile)));
            run.Run("click FavNotice");
        }
    }

    [Fact]
    public void The_basket_toggle_keeps_its_keys_apart_and_counts_them()
    {
        using var content = Content();
        using var run = OpenMode(content);

        run.Run("click Chaudières\nwait\nclick \"Alpha & co/PanierToggle/1\"\nclick Promotions\nwait");
        // A tile listed as already in the basket keeps its add control visible, as a liked tile
        // does, so the same item can be added again.
        Assert.Equal([true, false, true, true], States(Assert.Single(Tiles(run, "ItemList"))));
        run.Run("click \"Alpha & co/PanierToggle/1\"");
        Assert.Equal("2", run.Run("text PanierCount").TrimEnd());
        // Unlike the favourites, the basket keeps duplicates: two presses give two equal keys and
        // a count of 2.
        Assert.Equal([AlphaKey, AlphaKey], run.Script<PHPShare>("MainUI").share);

        // One removal takes out both copies, so the count goes from 2 straight to 0.
        run.Run("click \"Alpha & co/PanierToggle/2\"");
        Assert.Equal("0", run.Run("text PanierCount").TrimEnd());
        Assert.Equal("0", Count(run));
        Assert.Equal("no\n", run.Run("exists /fav.xml"));
    }
}
