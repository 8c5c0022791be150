/*
 * Types queries into Recherche or clicks Chercher and reads the tiles of SearchList, the
 * SearchStatus text and the stored favourites. A click into the field builds the index of names,
 * so helpers and tests do that before they type, except where the missing index is the subject.
 * Queries act as patterns on the name attribute, while the tiles show the title, so many items
 * here are given a name that differs from their title. Favourites are made from category tiles and
 * from search tiles to check that both kinds refer to the same item.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Favourites.FavouritesFixture;

namespace Vitrine.App.Tests.Search;

/// <summary>The search field and button: thresholds, matching, result tiles and their liked state.</summary>
public sealed class SearchTests
{
    private static string[] Results(AppRun run) => [.. Tiles(run, "SearchList").Select(t => t.Name)];

    private static string Status(AppRun run) => run.Run("text SearchStatus").TrimEnd('\n');

    /// <summary>
    /// An empty auth keeps the category open to users with any groups, so the tests depend on the
    /// items alone.
    /// </summary>
    private static string OneCategory(params string[] items) => $"<xml><meta><cat name=\"Divers\" auth=\"\">{string.Concat(items)}</cat></meta></xml>";

    /// <summary>A PDF item; a null name leaves the attribute out.</summary>
    private static string Item(int id, string? name, string title) =>
        $"<data type=\"pdf\" date=\"\" url=\"{id}.pdf\" stb=\"\" id=\"{id}\"{(name is null ? "" : $" name=\"{name}\"")}>{title}</data>";

    /// <summary>Open mode, the index built by a click into the field, then the query typed.</summary>
    private static AppRun SearchedInOpenMode(ServerContent content, string query)
    {
        // The click has to come before the typing: a query typed before the index exists finds
        // nothing.
        var run = OpenMode(content);
        run.Run($"click Recherche\ntype Recherche \"{query}\"\nwait");
        return run;
    }

    /// <summary>Signed in with the group "1": both categories of the fixture are searched.</summary>
    private static AppRun SignedIn(ServerContent content) => CatalogueFixture.SignedIn(content, auth: "1");

    /// <summary>The field and the button search from 3 UTF-16 units ("🔥" counts two); a shorter query opens the panel saying so, with no stale results.</summary>
    [Theory]
    [InlineData("mur", true)]
    [InlineData("MURALE", true)]
    [InlineData("ur", false)]
    [InlineData("é", false)]
    [InlineData("é🔥", true)]
    public void The_field_and_the_button_search_from_three_characters_and_say_so_below(string query, bool searched)
    {
        // Adds a name that contains "é🔥", so the query of exactly three units (1 + 2) has
        // something to find.
        using var content = Content(Document.Replace("name=\"Pose murale\"", "name=\"Pose murale é🔥m\""), startMode: "2");
        using var run = SignedIn(content);
        // Fills the list first, so that a short query has old results to clear.
        run.Run("click Recherche\ntype Recherche murale\nwait");
        Assert.NotEmpty(Results(run));

        // The second route leaves the panel and comes back through the button, which searches the
        // text still in the field.
        foreach (var route in new[] { $"type Recherche \"{query}\"\nwait", "click Accueil\nwait\nclick Chercher\nwait" })
        {
            run.Run(route);

            Assert.Equal(searched, Results(run).Length > 0);
            Assert.True(run.Node("SearchPanel").ActiveSelf);
            if (!searched) Assert.Equal(SearchTexts.TooShort, Status(run));
            // The navigation label names the query only when a search was made.
            Assert.Equal(searched ? $"Recherche : {query}" : "Recherche", run.Run("text Nav0").TrimEnd('\n'));
        }
    }

    [Fact]
    public void Names_match_anywhere_in_any_case_and_results_are_named_liked_and_keyed_as_the_catalogue_has_them()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        // The favourite is set from a category tile before the search, so the search tiles must
        // recognise it under another form of key.
        run.Run("click Chaudières\nwait\nclick \"Alpha & co/FavToggle/1\"\nclick Recherche");

        run.Run("type Recherche MURALE\nwait");

        // "Alpha & co" is listed twice in the catalogue and so appears twice, and the status below
        // counts both.
        Assert.Equal(["Alpha & co", "Bêta", "Alpha & co"], Results(run));
        var first = Tiles(run, "SearchList")[0];
        Assert.Equal(AlphaSearchKey, Data(first).id);
        Assert.Equal(["Alpha & co", "pdf", "2024", "RECHERCHE"], Data(first).ParOBJ.Select(p => p.Get<TextLabel>()!.Text));
        Assert.Equal("a.pdf", first.Get<OnClikDATA>()!.Url);
        // The favourite was made from a category tile: its key has no name, yet the search tiles of the same item show it.
        Assert.Equal([ListedLiked, Plain, ListedLiked], Tiles(run, "SearchList").Select(States));
        Assert.Equal("3 documents trouvés pour « MURALE ».", Status(run));
        run.Run("expect-shown SearchPanel\nexpect-hidden CataloguePanel");
    }

    [Fact]
    public void A_favourite_made_from_a_search_tile_shows_on_category_tiles_too_is_not_liked_twice_and_goes_from_either()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        run.Run("click Recherche\ntype Recherche chaudière\nwait\nclick \"Alpha & co/FavToggle/1\"\nwait");
        // The stored key is the one of the search tile; the steps below check that category tiles
        // accept it too.
        Assert.Equal("<xml>" + AlphaSearchKey + "</xml>\n", run.StoredText("/fav.xml"));

        run.Run("type Recherche murale\nwait");
        Assert.Equal(["Alpha & co", "Bêta", "Alpha & co"], Results(run));
        Assert.Equal([ListedLiked, Plain, ListedLiked], Tiles(run, "SearchList").Select(States));

        run.Run("click Chaudières\nwait");
        Assert.Equal(ListedLiked, States(Tiles(run, "ItemList")[0]));
        // FavToggle/1 adds. On an item that is already liked it must change neither the file nor
        // the count.
        run.Run("click \"Alpha & co/FavToggle/1\"");
        Assert.Equal(("<xml>" + AlphaSearchKey + "</xml>\n", "1"), (run.StoredText("/fav.xml"), Count(run)));

        // FavToggle/2 removes, here from a category tile although the favourite was made in the
        // search.
        run.Run("click \"Alpha & co/FavToggle/2\"");
        Assert.Equal(("<xml></xml>\n", "0"), (run.StoredText("/fav.xml"), Count(run)));
    }

    [Fact]
    public void Before_the_index_is_built_a_search_finds_nothing_and_later_clicks_keep_the_first_index()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);

        // Typed without a click into the field: the panel opens, but there is no index to search
        // yet.
        run.Run("type Recherche murale\nwait");
        Assert.Empty(Results(run));
        run.Run("expect-shown SearchPanel");

        // The last click comes after the index was built and must neither clear nor double the
        // three results.
        run.Run("click Recherche\ntype Recherche murale\nwait\nclick Recherche");
        Assert.Equal(3, Results(run).Length);
        run.Run("click Recherche\nwait");
        Assert.Equal(3, Results(run).Length);
    }

    /// <summary>Accents are forgiven as case is, in the query and in the names, and a pattern keeps its syntax: its anchors hold at each name's own ends, whatever comes before or after it.</summary>
    [Theory]
    [InlineData("eclatee", new[] { "Vue éclatée" })]
    [InlineData("ÉCLATÉE", new[] { "Vue éclatée" })]
    [InlineData("coeur", new[] { "Cœur de chauffe" })]
    [InlineData("c(œ|o)ur|ecla.ee", new[] { "Vue éclatée", "Cœur de chauffe" })]
    [InlineData("^vue", new[] { "Vue éclatée" })]
    [InlineData("garcon", new[] { "Garçon d'atelier" })]
    [InlineData("^coeur", new[] { "Cœur de chauffe" })]
    [InlineData("chauffe$", new[] { "Cœur de chauffe" })]
    [InlineData("eecoeur|chauffegarcon", new string[0])]
    public void Accents_and_case_are_forgiven_and_patterns_still_work(string query, string[] found)
    {
        // Names and titles differ in case for the first item, and the results show the title. The
        // items stand in this order on purpose: "eecoeur" and "chauffegarcon" would match only if
        // neighbouring names were joined into one text.
        using var content = Content(OneCategory(Item(1, "Vue ÉCLATÉE", "Vue éclatée"), Item(2, "Cœur de chauffe", "Cœur de chauffe"),
            Item(3, "Garçon d'atelier", "Garçon d'atelier")));
        using var run = SearchedInOpenMode(content, query);

        Assert.Equal(found, Results(run));
    }

    /// <summary>One or two characters search nothing: the last results go, and the panel says why, from the field and the button.</summary>
    [Theory]
    [InlineData("type Recherche mu")]
    [InlineData("type Recherche m\nclick Chercher")]
    public void A_query_too_short_clears_the_results_and_says_so(string typing)
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        // Three results must be there first, or the empty list at the end would prove nothing.
        run.Run("click Recherche\ntype Recherche murale\nwait");
        Assert.Equal(3, Results(run).Length);

        run.Run($"{typing}\nwait");

        Assert.Empty(Results(run));
        // The sentence is written out here, so a change of the text itself is noticed.
        Assert.Equal("Tapez au moins 3 caractères", Status(run));
        run.Run("expect-shown SearchPanel\nexpect-hidden DocumentsPart");
    }

    [Fact]
    public void A_query_that_matches_nothing_says_so()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        // The first search leaves results, so the second must clear them as well as report that it
        // found nothing.
        run.Run("click Recherche\ntype Recherche murale\nwait\ntype Recherche radiateur\nwait");

        Assert.Empty(Results(run));
        Assert.Equal("Aucun document ne correspond à « radiateur ».", Status(run));
    }

    /// <summary>Invalid patterns are searched as text; a runaway pattern ends within the budget with what it found.</summary>
    [Theory]
    [InlineData("c++", new[] { "Guide C++" }, "1 document trouvé pour « c++ ».")]
    [InlineData("(1)", new[] { "Note (1)" }, "1 document trouvé pour « (1) ».")]
    [InlineData("e (1", new[] { "Note (1)" }, "1 document trouvé pour « e (1 ».")]
    [InlineData("gu.de", new[] { "Guide C++" }, "1 document trouvé pour « gu.de ».")]
    [InlineData("(a+)+$", new[] { "Note (1)" }, "Recherche interrompue : « (a+)+$ » demande trop de temps ; 1 document trouvé jusque-là.")]
    public void Queries_that_are_no_valid_or_sound_pattern_still_answer(string query, string[] found, string status)
    {
        // "c++" and "e (1" are invalid patterns and are searched as plain text; "(1)" is valid and
        // finds the 1. "(a+)+$" matches "Note (1) a" at its last letter, then runs out of time on
        // forty a followed by "!", so one result is kept. The last item has no name and is not
        // listed.
        using var content = Content(OneCategory(Item(1, "Note (1) a", "Note (1)"), Item(2, "Guide C++", "Guide C++"),
            Item(3, new string('a', 40) + "!", "Longue"), Item(4, null, "Sans nom")));
        using var run = SearchedInOpenMode(content, query);

        Assert.Equal(found, Results(run));
        Assert.Equal(status, Status(run));
    }

    [Fact]
    public void A_query_of_ten_thousand_characters_finds_nothing_and_stores_nothing()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        run.Run("click Recherche");

        // The length is the point: the query must come back with an answer, and the status shows
        // its first 60 characters followed by an ellipsis.
        run.Run($"type Recherche {new string('m', 10_000)}\nwait");

        Assert.Empty(Results(run));
        Assert.Equal($"Aucun document ne correspond à « {new string('m', 60)}… ».", Status(run));
        Assert.Equal("no\n", run.Run("exists /fav.xml"));
    }

    [Fact]
    public void A_new_search_shows_its_results_from_the_top()
    {
        // Thirty results make the list long enough to be scrolled.
        var items = string.Concat(Enumerable.Range(1, 30).Select(i =>
            $"<data type=\"pdf\" date=\"\" url=\"{i}.pdf\" stb=\"\" id=\"{i}\" name=\"fiche {i}\">Fiche {i}</data>"));
        using var content = Content($"<xml><meta><cat name=\"Fiches\" auth=\"\">{items}</cat></meta></xml>");
        using var run = OpenMode(content);
        run.Run("click Recherche\ntype Recherche fiche\nwait");
        var scroll = run.Node("SearchResults").Get<Platform.Nodes.ScrollView>()!;
        // The layout has to run before the offset is set, so that the view knows the size of its
        // content; the check below proves that 500 was accepted.
        Platform.Nodes.LayoutPass.Run(run.Stage);
        scroll.Offset = new System.Numerics.Vector2(0, 500);
        Assert.Equal(500, scroll.Offset.Y);

        run.Run("type Recherche \"fiche 2\"\nwait");

        Assert.Equal(0, scroll.Offset.Y);
        // "fiche 2" matches 2 and 20 to 29, which makes 11. "fiche 12" does not contain it.
        Assert.Equal(11, Results(run).Length);
    }
}
