/*
 * Follows what the screen says about the user's place while scripted clicks move between
 * categories and panels. Each test launches the app, runs a route, waits for it to settle, then
 * reads the trail, its decorations and the highlighted controls. Trail and Decorations read fixed
 * nodes, while Highlighted searches the stage by tag and compares each control's current colour
 * with its own selected colour. The profile panel and the footer's version text are checked the
 * same way.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;
using static Vitrine.App.Tests.Favourites.FavouritesFixture;

namespace Vitrine.App.Tests.Context;

/// <summary>What the screen says about where the user is: the trail, the one highlighted control, the profile.</summary>
public sealed class ContextTests
{
    /// <summary>
    /// The value "1" is also the auth of the "Chaudières" category in the fixture's catalogue.
    /// </summary>
    private static AppRun SignedIn(ServerContent content) => CatalogueFixture.SignedIn(content, auth: "1");

    /// <summary>From a category deep in the tree, each way to another panel names it on the trail and highlights its control alone.</summary>
    [Theory]
    [InlineData("click Favoris", "Favoris", "Favoris")]
    [InlineData("click Recherche\ntype Recherche chaudière", "Recherche : chaudière", "Chercher")]
    [InlineData("click Chercher", "Recherche", "Chercher")]
    [InlineData("click Formulaire", "Formulaire", "Formulaire")]
    [InlineData("click Calcul", "Calcul", "Calcul")]
    [InlineData("click Accueil\nclick FavShortcut", "Favoris", "Favoris")]
    [InlineData("click Favoris\nclick Promotions", "Promotions", "Promotions")]
    public void Every_panel_switch_names_the_panel_on_the_trail_and_highlights_its_control_alone(string route, string trail, string control)
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        // Starting two levels down gives every route two trail names and a category highlight to
        // clear. A switch that rewrote the first label alone would leave "Murales" in the second.
        run.Run("click Chaudières\nwait\nclick Murales\nwait");
        Assert.Equal(["Murales"], Highlighted(run));

        run.Run(route + "\nwait");

        Assert.Equal((trail, "", ""), Trail(run));
        // One name on the trail goes with one decoration, whatever the depth before the switch.
        Assert.Equal([true, false, false], Decorations(run));
        Assert.Equal([control], Highlighted(run));
    }

    [Fact]
    public void Home_highlights_its_control_alone_from_the_start_and_after_any_panel()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        Assert.Equal(["Accueil"], Highlighted(run));

        run.Run("click Favoris\nwait\nclick Accueil\nwait");

        Assert.Equal(["Accueil"], Highlighted(run));
    }

    [Fact]
    public void A_level_of_the_trail_leads_back_to_its_category_and_a_panel_name_leads_nowhere()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        run.Run("click Chaudières\nwait\nclick Murales\nwait");
        Assert.Equal(("Chaudières", "Murales", ""), Trail(run));
        Assert.Equal(["Bêta"], BranchClickTests.Tiles(run).Select(t => t.Name));

        // Going back to the first level shortens the trail, swaps the tiles for the category's own
        // item and moves the highlight up. The control of the subcategory stays shown.
        run.Run("click Nav0\nwait");

        Assert.Equal(("Chaudières", "", ""), Trail(run));
        Assert.Equal([true, false, false], Decorations(run));
        Assert.Equal(["Alpha & co"], BranchClickTests.Tiles(run).Select(t => t.Name));
        Assert.Equal(["Chaudières"], Highlighted(run));
        run.Run("expect-shown Murales\nexpect-shown CataloguePanel");

        // Here the first label holds a panel name, so pressing it must leave the favourites panel
        // open and highlighted.
        run.Run("click Favoris\nwait\nclick Nav0\nwait");
        run.Run("expect-shown FavorisPanel\nexpect-hidden CataloguePanel");
        Assert.Equal(["Favoris"], Highlighted(run));
    }

    [Theory]
    [InlineData("click Profil")]
    [InlineData("click Favoris")]
    [InlineData("click Chaudières")]
    [InlineData("click UserPanel/Fermer")]
    public void The_profile_closes_on_a_second_press_on_any_panel_switch_and_on_its_own_control(string closing)
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content);
        run.Run("click Profil\nframes 2\nexpect-shown UserPanel");

        run.Run(closing + "\nwait\nframes 1");

        // A single press must open the profile again, whichever way it was closed. If a closing
        // route hid the panel but left the control thinking it open, this press would be spent on
        // closing it.
        run.Run("expect-hidden UserPanel\nclick Profil\nframes 2\nexpect-shown UserPanel");
    }

    /// <summary>
    /// The sixteen hexadecimal digits are cut to eight, and a hash of just eight is unchanged. The
    /// other two versions are not hexadecimal throughout, so they are shown whole, even the one
    /// longer than eight characters.
    /// </summary>
    [Theory]
    [InlineData("724f726f7c77d0ae", "724f726f")]
    [InlineData("v1", "v1")]
    [InlineData("0123abcd", "0123abcd")]
    [InlineData("2024-06-01-release", "2024-06-01-release")]
    public void The_footer_shows_a_data_version_that_is_a_hash_by_its_first_eight_characters(string version, string shown)
    {
        using var content = ServerContent.Standard(version);
        using var run = AppRun.Launch(content);
        run.Settle();

        Assert.Equal($"{shown}\nClient V- 1.0\n", run.Run("text DataVersion\ntext ClientVersion"));
    }

    private static (string, string, string) Trail(AppRun run)
    {
        // Each text command ends its output with a line break, so the split gives three texts and
        // a last empty entry that is ignored. An empty label still gives its own line, which keeps
        // the positions right.
        var lines = run.Run("text Nav0\ntext Nav1\ntext Nav2").Split('\n');
        return (lines[0], lines[1], lines[2]);
    }

    private static bool[] Decorations(AppRun run) => [.. new[] { "Deco0", "Deco1", "Deco2" }.Select(d => run.Node(d).ActiveSelf)];

    /// <summary>The shown controls that wear their highlight colour.</summary>
    private static string[] Highlighted(AppRun run) =>
        [.. run.Stage.FindAllWithTag(Tags.CategoryNode).Concat(run.Stage.FindAllWithTag(Tags.PanelControl))
            .Where(node => node.Get<selectedBT>() is { } colours && Colour(node) == colours.SelectedColor && colours.SelectedColor != colours.OriginalColor)
            .Select(node => node.Name)];

    /// <summary>
    /// A control is coloured through its image if it has one, otherwise through its panel's fill. A
    /// tagged control with a selectedBT but neither of these would make the lookup throw.
    /// </summary>
    private static Rgba Colour(Platform.Nodes.UiNode node) => node.Get<ImageView>()?.Color ?? node.Get<Panel>()!.Fill;
}
