/*
 * Checks how the home document becomes tiles, and how a click on a tile fills the one detail
 * panel. Entries are spread over three places: pictures and shortcuts have containers of their
 * own, while lines are added to the detail column behind its authored children. The tests read
 * node names, texts and pictures after a scripted click and a wait. Further tests cover entries
 * with missing attributes, documents that do not parse and a document without entries.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Home.HomeFixture;

namespace Vitrine.App.Tests.Home;

public sealed class HomeScreenTests
{
    /// <summary>
    /// These three nodes belong to the column itself and must survive each refill. A column without
    /// line entries therefore still has three children, and the line entries follow them.
    /// </summary>
    private static readonly string[] AuthoredColumn = ["HomeDetailTop", "HomeDetailPictures", "HomeDetailShortcuts"];

    [Fact]
    public void Each_home_entry_becomes_a_tile_with_its_title_and_picture_after_the_authored_children()
    {
        using var content = Content();
        using var run = Started(content);

        Assert.Equal(["Nouveautés", "Agenda", "Incomplète"], Names(run, "HomeGrid"));
        var tile = run.Node("HomeGrid").Children[0];
        Assert.Equal("Nouveautés", tile.Get<ConfigData>()!.ParOBJ[0].Get<Platform.Parts.TextLabel>()!.Text);
        Assert.Equal("image 640x400", tile.Children[0].Get<Platform.Parts.ImageView>()!.Describe());
        Assert.Equal("Nouveautés", tile.Get<OnClikBTAcc>()!.NameBt);
        // The tile holds a direct reference to the detail panel, which is hidden until a tile is
        // clicked.
        Assert.Same(run.Node("HomeDetail"), tile.Get<OnClikBTAcc>()!.objControl[0]);
        Assert.Contains("Lunch ACC", run.Stage.Log.Lines);
        run.Run("expect-hidden HomeDetail");
    }

    [Fact]
    public void A_tile_click_fills_the_detail_panel_by_group_in_document_order_and_a_second_click_replaces_it()
    {
        using var content = Content();
        using var run = Started(content);

        // The second click must clear what the first one built; if it appended instead, the
        // pictures would read Photo A, Photo D, Photo A, Photo D.
        run.Run("click Nouveautés\nwait\nclick Nouveautés\nwait\nexpect-shown HomeDetail");

        Assert.Equal(["Nouveautés", "Ce qui change", "Trois nouveautés cette saison."],
            new[] { "HomeDetailTitle", "HomeDetailSubtitle", "HomeDetailBody" }.Select(n => Text(run, n)));
        Assert.Equal("image 800x500", Picture(run, "HomeDetailPicture"));
        Assert.Equal(["Photo A", "Photo D"], Names(run, "HomeDetailPictures"));
        Assert.Equal(["Raccourci C", "Tout Orvanne"], Names(run, "HomeDetailShortcuts"));
        Assert.Equal([.. AuthoredColumn, "Ligne B", "Ligne E"], Names(run, "HomeDetailColumn"));
        Assert.Equal("Sous A", Text(run, "HomePictureEntrySubtitle"));
        Assert.Equal("image 320x200", Picture(run, "HomePictureEntryPicture"));
        // The tile's name is logged once per click, which proves that both clicks were handled.
        Assert.Equal(2, run.Stage.Log.Lines.Count(l => l == "Nouveautés"));

        Assert.Equal("accData|Photo A|Sous A|Corps A|a.png", Opening(run, "Photo A"));
        // The body is kept as raw markup: the tags stay and the ampersand is still escaped.
        Assert.Equal("accData2|Ligne B|Sous B|Corps <b>gras</b> &amp; B", Opening(run, "Ligne B"));
        Assert.Equal("accData3|Murales", Opening(run, "Raccourci C"));
    }

    [Fact]
    public void A_tile_without_entries_shows_its_texts_and_empty_groups_and_a_click_on_a_part_only_empties_them()
    {
        using var content = Content();
        using var run = Started(content);
        run.Run("click Nouveautés\nwait");

        run.Run("click Agenda\nwait");
        Assert.Equal(["Agenda", "Les rendez-vous", "Rien pour l'instant."],
            new[] { "HomeDetailTitle", "HomeDetailSubtitle", "HomeDetailBody" }.Select(n => Text(run, n)));
        Assert.Empty(Names(run, "HomeDetailPictures"));
        Assert.Empty(Names(run, "HomeDetailShortcuts"));
        Assert.Equal(AuthoredColumn, Names(run, "HomeDetailColumn"));

        // The full click on the tile fills the groups again, so their emptiness afterwards is the
        // work of the click on the tile's title. That click clears the entries but leaves the
        // panel's own texts as they were.
        run.Run("click Fermer\nclick Nouveautés\nwait\nclick Nouveautés/HomeTileTitle\nwait");
        Assert.Empty(Names(run, "HomeDetailPictures"));
        Assert.Equal(AuthoredColumn, Names(run, "HomeDetailColumn"));
        Assert.Equal("Nouveautés", Text(run, "HomeDetailTitle"));
    }

    [Fact]
    public void An_entry_without_attributes_shows_an_empty_panel_and_the_other_tiles_keep_working()
    {
        using var content = Content();
        using var run = Started(content);

        // This entry has a name but no other attribute, and its child has no type: the missing
        // texts become empty strings and the child appears in no group.
        run.Run("click Incomplète\nwait\nexpect-shown HomeDetail");
        Assert.Equal(["Incomplète", "", ""], new[] { "HomeDetailTitle", "HomeDetailSubtitle", "HomeDetailBody" }.Select(n => Text(run, n)));
        Assert.Equal(AuthoredColumn, Names(run, "HomeDetailColumn"));
        Assert.Empty(Names(run, "HomeDetailPictures"));

        run.Run("click Nouveautés\nwait");
        Assert.Equal(["Photo A", "Photo D"], Names(run, "HomeDetailPictures"));
        // The missing entry picture was asked of the server and left its card without a picture.
        Assert.Contains("/brelo/datas_STR/absente.png", run.Gate.Requests);
    }

    [Fact]
    public void A_closed_detail_panel_stays_closed_when_a_part_of_a_tile_is_touched()
    {
        using var content = Content();
        using var run = Started(content);

        run.Run("click Agenda/HomeTileTitle\nwait\nexpect-hidden HomeDetail");
    }

    /// <summary>
    /// The first document is cut off inside a tag; the second has a further, unclosed element after
    /// its root. Neither is well-formed XML.
    /// </summary>
    [Theory]
    [InlineData("<xml><meta><cat name=\"Coupé\"")]
    [InlineData("<html>erreur</html>\n<p>")]
    public void A_stored_home_document_that_does_not_parse_builds_no_tile_and_the_catalogue_still_starts(string home)
    {
        using var content = Content(home, startMode: "2");
        using var run = CatalogueFixture.SignedIn(content, auth: "");

        Assert.Empty(Names(run, "HomeGrid"));
        // This line is logged once the home document has been read, even when it holds no entry,
        // so its absence tells a failed parse from an empty home.
        Assert.DoesNotContain("Lunch ACC", run.Stage.Log.Lines);
        run.Run("expect-shown Orvanne\nexpect-shown HomePanel");
    }

    [Fact]
    public void A_home_document_without_entries_builds_no_tile()
    {
        using var content = Content("<xml><meta></meta></xml>");
        using var run = Started(content);

        Assert.Empty(Names(run, "HomeGrid"));
        Assert.Contains("Lunch ACC", run.Stage.Log.Lines);
    }

    /// <summary>
    /// Flattens what a click on the entry would open into one string: the kind first, then its
    /// values in order, as in "accData3|Murales".
    /// </summary>
    private static string Opening(AppRun run, string entry)
    {
        var opening = run.Node(entry).Get<OnClikDATA>()!;
        return string.Join('|', [opening.TypeData, .. opening.data_Advise]);
    }
}
