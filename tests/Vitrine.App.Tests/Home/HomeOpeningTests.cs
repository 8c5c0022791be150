/*
 * Checks what a click on an entry of the home detail panel opens: a picture panel, a line panel or
 * a branch of the catalogue. Each test starts a run from HomeFixture, clicks the "Nouveautés" tile
 * to build the entries, then clicks one of them. The waits between the clicks matter, because the
 * second click needs nodes that the first one creates.
 */
using Vitrine.App.Tests.Catalogue;
using static Vitrine.App.Tests.Home.HomeFixture;

namespace Vitrine.App.Tests.Home;

public sealed class HomeOpeningTests
{
    [Fact]
    public void A_picture_entry_opens_its_panel_with_its_texts_and_picture_and_is_reported()
    {
        using var content = Content();
        using var run = Started(content);

        run.Run("click Nouveautés\nwait\nclick \"Photo A\"\nwait\nexpect-shown EntryPanel");

        Assert.Equal(["Photo A", "Sous A", "Corps A"], new[] { "EntryTitle", "EntrySubtitle", "EntryBody" }.Select(n => Text(run, n)));
        Assert.Equal("image 320x200", Picture(run, "EntryPicture"));
        Assert.Contains("AccData-load", run.Stage.Log.Lines);
        // The user is empty because this run starts in open mode, without a sign-in.
        Assert.Equal([("", "Photo A")], RecordedEvents.Of(run));
    }

    [Fact]
    public void A_list_line_opens_its_panel_with_its_three_texts()
    {
        using var content = Content();
        using var run = Started(content);

        run.Run("click Nouveautés\nwait\nclick \"Ligne E\"\nwait\nexpect-shown LinePanel\nexpect-hidden EntryPanel");

        Assert.Equal(["Ligne E", "Sous E", "Corps E"], new[] { "LineTitle", "LineSubtitle", "LineBody" }.Select(n => Text(run, n)));
    }

    [Fact]
    public void A_shortcut_opens_the_branch_then_its_category_and_switches_to_the_catalogue_with_its_items()
    {
        using var content = Content();
        using var run = Started(content);

        run.Run("""
            click Nouveautés
            wait
            click "Raccourci C"
            wait
            expect-shown CataloguePanel
            expect-hidden HomePanel
            expect-hidden HomeDetail
            expect-shown Murales
            expect-shown Condensation
            """);
        Assert.True(run.Node("Murales").Get<ConfigCat>()!.ParOBJ[1].Get<Platform.Parts.FlagAnimation>()!.GetBool("Open"));
        Assert.Equal(["Fiche murale"], Names(run, "ItemList")); // filled as a click on the category fills it
    }

    [Fact]
    public void A_shortcut_to_the_branch_itself_toggles_it_closed_and_still_shows_the_catalogue()
    {
        // This shortcut names the branch itself, so branch and category are one node, which ends
        // closed: "Murales" is hidden although the catalogue panel is shown.
        using var content = Content();
        using var run = Started(content);

        run.Run("click Nouveautés\nwait\nclick \"Tout Orvanne\"\nwait\nexpect-shown CataloguePanel\nexpect-hidden Murales");
    }

    [Fact]
    public void A_shortcut_whose_branch_is_missing_stops_before_the_switch()
    {
        // Neither "Orvanne" nor "Murales" exists here, so the shortcut has nothing to open and the
        // detail panel must stay in place.
        using var content = Content(catalogue: "<xml><meta><cat name=\"Pompes\" auth=\"\"></cat></meta></xml>");
        using var run = Started(content);

        run.Run("click Nouveautés\nwait\nclick \"Raccourci C\"\nwait\nexpect-shown HomeDetail\nexpect-hidden CataloguePanel");
        // Proves that the click did reach the opening; without this check, a click that did
        // nothing would pass too.
        Assert.Contains("AccData-load", run.Stage.Log.Lines);
    }
}
