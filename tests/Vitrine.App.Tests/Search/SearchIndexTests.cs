/*
 * Builds a catalogue whose categories carry ordinary, empty, missing, invalid and runaway group
 * patterns, and reads from the result tiles which items were indexed. A category's auth acts as a
 * pattern looked for in the user's own groups, with commas between alternatives. SearchAll clicks
 * into the field, which builds the index, then types a query that fits each item, so its result is
 * the index in catalogue order. The tests vary the user's groups, the mode or the catalogue and
 * compare that list.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Favourites.FavouritesFixture;

namespace Vitrine.App.Tests.Search;

/// <summary>What the search index holds: the user's categories only, in catalogue order, and the catalogue of the moment.</summary>
public sealed class SearchIndexTests
{
    /// <summary>Every item is named "doc" plus its title, so the query "doc" lists the whole index.</summary>
    private const string Catalogue =
        "<xml><meta>" +
        "<cat name=\"Groupes 1 et 3\" auth=\"1,3\">" +
        "<data type=\"pdf\" date=\"\" url=\"a.pdf\" stb=\"\" id=\"1\" name=\"doc A\">A</data>" +
        "<cat_sub name=\"Sous\"><data type=\"pdf\" date=\"\" url=\"b.pdf\" stb=\"\" id=\"2\" name=\"doc B\">B</data>" +
        "<cat_sub name=\"Sous-sous\"><data type=\"pdf\" date=\"\" url=\"c.pdf\" stb=\"\" id=\"3\" name=\"doc C\">C</data></cat_sub>" +
        "</cat_sub>" +
        "</cat>" +
        "<cat name=\"Groupe 2\" auth=\"2\"><data type=\"pdf\" date=\"\" url=\"d.pdf\" stb=\"\" id=\"4\" name=\"doc D\">D</data></cat>" +
        "<cat name=\"Sans groupes\"><data type=\"pdf\" date=\"\" url=\"e.pdf\" stb=\"\" id=\"5\" name=\"doc E\">E</data></cat>" +
        "<cat name=\"Tous\" auth=\"\"><data type=\"pdf\" date=\"\" url=\"a.pdf\" stb=\"\" id=\"1\" name=\"doc A\">A</data></cat>" +
        "<cat name=\"Motif invalide\" auth=\"(\"><data type=\"pdf\" date=\"\" url=\"f.pdf\" stb=\"\" id=\"6\" name=\"doc F\">F</data></cat>" +
        "<cat name=\"Motif sans fin\" auth=\"(x+x+)+y\"><data type=\"pdf\" date=\"\" url=\"g.pdf\" stb=\"\" id=\"7\" name=\"doc G\">G</data></cat>" +
        "<cat name=\"Alternative vide\" auth=\"9,\"><data type=\"pdf\" date=\"\" url=\"h.pdf\" stb=\"\" id=\"8\" name=\"doc H\">H</data></cat>" +
        "<data type=\"pdf\" date=\"\" url=\"z.pdf\" stb=\"\" id=\"9\" name=\"doc Z\">Z</data>" +
        "</meta></xml>";

    /// <summary>
    /// Returns the titles ("A"), not the names ("doc A"), with duplicates kept.
    /// </summary>
    private static string[] SearchAll(AppRun run)
    {
        run.Run("click Recherche\ntype Recherche doc\nwait");
        return [.. Tiles(run, "SearchList").Select(t => t.Name)];
    }

    /// <summary>
    /// For "1", the pattern "1,3" gives A, B and C, the empty one gives the second A, and "9,"
    /// gives H because its empty alternative matches anything. "32" contains both 3 and 2, so D
    /// joins them. E has no auth, F has an invalid pattern and Z lies outside the categories: a
    /// signed-in user gets none of them.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { "A", "B", "C", "A", "H" })]
    [InlineData("32", new[] { "A", "B", "C", "D", "A", "H" })]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", new[] { "A", "H" })]
    public void Only_the_categories_whose_groups_match_the_user_are_searched_and_an_item_listed_twice_is_found_twice(string auth, string[] found)
    {
        using var content = Content(Catalogue, startMode: "2");
        using var run = CatalogueFixture.SignedIn(content, auth);

        // The group pattern that would backtrack without end matches no user's groups: its category is not searched.
        Assert.Equal(found, SearchAll(run));
    }

    [Fact]
    public void A_user_record_without_groups_has_nothing_to_search()
    {
        using var content = Content(Catalogue, startMode: "2");
        // Removes the attribute as a whole. Even categories with an empty pattern, which match any
        // groups, are then closed to the user.
        var record = CatalogueFixture.UserRecord("1").Replace(" auth=\"1\"", "");
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = { ["/dataUserSet.xml"] = record } });
        run.Settle();

        Assert.Empty(SearchAll(run));
    }

    /// <summary>Open mode searches what its menu shows: every top-level category, whatever its groups; an item outside any stays out.</summary>
    [Fact]
    public void In_open_mode_the_items_of_every_category_of_the_menu_are_searched()
    {
        using var content = Content(Catalogue);
        using var run = OpenMode(content);

        // Groups play no part here, so E, F and G appear as well, while Z is still missing because
        // no category holds it.
        Assert.Equal(["A", "B", "C", "D", "E", "A", "F", "G", "H"], SearchAll(run));
        foreach (var category in (string[])["Groupes 1 et 3", "Groupe 2", "Sans groupes", "Tous", "Motif invalide", "Motif sans fin", "Alternative vide"])
            run.Run($"expect-shown \"{category}\"");
    }

    [Fact]
    public void After_a_resynchronisation_the_search_follows_the_new_catalogue()
    {
        using var content = Content(Catalogue, startMode: "2");
        using var run = CatalogueFixture.SignedIn(content, "1");
        Assert.Equal(["A", "B", "C", "A", "H"], SearchAll(run));

        // For group 1 this closes the first category (A, B, C) and opens the second, whose item
        // becomes D2. The new version number is what makes the reload fetch the catalogue.
        content.Document("ver.xml", Docs.Version("v2", startMode: "2"))
            .Document("data.xml", Catalogue.Replace("auth=\"1,3\"", "auth=\"3\"").Replace("name=\"doc D\">D", "name=\"doc D2\">D2").Replace("auth=\"2\"", "auth=\"1\""));
        // The reload's version checks and its file walk run side by side: answered in this order, as in
        // the resynchronisation tests, the rebuild starts once the new documents are stored.
        run.Gate.Hold("/xml/ver.xml");
        run.Gate.Hold("/brelo/index.php");
        run.Run("click Synchroniser");
        run.Settle();
        run.Release("/xml/ver.xml");
        run.Release("/xml/ver.xml");
        run.Release("/brelo/index.php");
        // Confirms that the menu was rebuilt before the query is typed again.
        run.Run("expect-shown \"Groupe 2\"");

        // There is no new click into the field: the index has to follow the catalogue by itself.
        run.Run("type Recherche doc\nwait");
        Assert.Equal(["D2", "A", "H"], Tiles(run, "SearchList").Select(t => t.Name));
    }

    [Fact]
    public void Group_patterns_that_backtrack_are_judged_once_for_the_tree_and_the_index()
    {
        // Each pattern ends in its own number, y0 to y59, so no two categories share a pattern and
        // each needs its own verdict.
        var runaway = string.Concat(Enumerable.Range(0, 60).Select(i =>
            $"<cat name=\"Lente {i}\" auth=\"(?=(x+x+)+y{i})\"><data type=\"pdf\" date=\"\" url=\"l{i}.pdf\" stb=\"\" id=\"l{i}\" name=\"doc L{i}\">L{i}</data></cat>"));
        // An ordinary category goes in front of the slow ones, which in turn stand before the
        // usual catalogue.
        var catalogue = Catalogue.Replace("<xml><meta>", "<xml><meta>" + "<cat name=\"Premiers\" auth=\"x\">" +
            "<data type=\"pdf\" date=\"\" url=\"p.pdf\" stb=\"\" id=\"p\" name=\"doc P\">P</data></cat>" + runaway);
        using var content = Content(catalogue, startMode: "2");
        // Forty x and no y: the patterns can split the run of x in a huge number of ways before
        // they fail.
        using var run = CatalogueFixture.SignedIn(content, new string('x', 40));

        // The category ahead of the slow ones must still be found.
        Assert.Equal("P", SearchAll(run)[0]);
        run.Run("expect-shown Premiers");
        var judged = run.Stage.Log.Lines.Where(line => line.StartsWith("Catégorie « Lente ", StringComparison.Ordinal)).ToList();
        // Sixty distinct lines mean that each slow category was reported. The total below, also
        // sixty, means none was reported twice; separate verdicts for the tree and the index would
        // give 120.
        Assert.Equal(60, judged.Distinct().Count());
        Assert.Equal(60, judged.Count);
    }
}
