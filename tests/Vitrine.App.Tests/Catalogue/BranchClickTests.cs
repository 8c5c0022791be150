/*
 * Drives the category tree of a launched app with scripted clicks and checks what the menu, trail,
 * highlight, panels and item list show afterwards. Each test launches its own app in open mode on
 * the fixture's catalogue, sends commands through Run, then compares the printed text or reads the
 * nodes directly. A click is followed by a wait before anything is checked. The private helpers
 * turn a category name into its arrow, its colour or the list of shown rows. Categories of every
 * depth are siblings under MenuColumn, so opening and closing a branch shows up as rows changing
 * their own active flag.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>Clicks on the category tree through the scenario runner: branches, trail, highlight, panels.</summary>
public sealed class BranchClickTests
{
    /// <summary>
    /// A category's ImageView takes this colour once it is the last one clicked; the tests expect
    /// Rgba.White on the others they read.
    /// </summary>
    private static readonly Rgba Highlight = Rgba.FromHex("#E8772E");

    [Fact]
    public void Opening_then_closing_a_top_level_branch_hides_two_levels_and_resets_the_sub_arrow()
    {
        using var content = Content();
        using var run = OpenMode(content);

        // Only the two tree commands print, so the returned text is their output alone.
        var opened = run.Run("""
            click Chaudières
            wait
            click Murales
            wait
            tree MenuColumn
            tree Nav_info_menu
            """);
        // Rows without sub-categories print no Arrow line, because their arrow node is hidden. The
        // blank last line gives the expected text its final newline, and Replace drops carriage
        // returns that a checkout with Windows line endings would put in the literal.
        Assert.Equal("""
            MenuColumn #leftUI
              MenuHeader "Catalogue"
              Chaudières #BT_Menu
                Label "Chaudières"
                Arrow "›"
              Murales #BT_Menu
                Label "Murales"
                Arrow "›"
              Condensation #BT_Menu
                Label "Condensation"
              Basse température #BT_Menu
                Label "Basse température"
              Au sol #BT_Menu
                Label "Au sol"
              Pompes #BT_Menu
                Label "Pompes"
              Public #BT_Menu
                Label "Public"
            Nav_info_menu #nav_info
              Deco0 "•"
              Nav0 "Chaudières"
              Deco1 "›"
              Nav1 "Murales"

            """.Replace("\r", ""), opened);
        Assert.True(Arrow(run, "Chaudières").GetBool("Open"));
        Assert.True(Arrow(run, "Murales").GetBool("Open"));
        Assert.Equal(Highlight, Colour(run, "Murales"));

        // Murales is still open here, so this one click has to hide its two children as well as
        // Murales and Au sol.
        run.Run("click Chaudières\nwait");
        Assert.Equal(["MenuHeader", "Chaudières", "Pompes", "Public"], ShownMenu(run));
        Assert.False(Arrow(run, "Chaudières").GetBool("Open"));
        Assert.False(Arrow(run, "Murales").GetBool("Open"));
        // Skip(1) leaves out MenuHeader, which is a heading and not a category.
        Assert.All(ShownMenu(run).Skip(1), name => Assert.Equal(Rgba.White, Colour(run, name)));
        Assert.Equal("Nav_info_menu #nav_info\n", run.Run("tree Nav_info_menu"));

        // Reopening brings back the first sub-level only: Condensation and Basse température stay
        // hidden because the arrow of Murales was reset when its parent closed.
        run.Run("click Chaudières\nwait");
        Assert.Equal(["MenuHeader", "Chaudières", "Murales", "Au sol", "Pompes", "Public"], ShownMenu(run));
        Assert.False(Arrow(run, "Murales").GetBool("Open"));
    }

    [Fact]
    public void A_leaf_click_highlights_it_sets_the_trail_and_fills_the_catalogue_panel()
    {
        using var content = Content();
        using var run = OpenMode(content);

        // A name holding a space needs quotes in a command. Each text command prints one label on
        // its own line, which gives the two lines expected below.
        var printed = run.Run("""
            click Chaudières
            wait
            click "Au sol"
            wait
            expect-shown CataloguePanel
            expect-hidden HomePanel
            text Nav0
            text Nav1
            """);
        Assert.Equal("Chaudières\nAu sol\n", printed);
        Assert.Equal(Highlight, Colour(run, "Au sol"));
        Assert.Equal(Rgba.White, Colour(run, "Chaudières"));
        Assert.Equal(["MenuHeader", "Chaudières", "Murales", "Au sol", "Pompes", "Public"], ShownMenu(run));
        // Tiles are named after the text of each data element, in document order, not after its
        // name attribute ("sol", "tarif").
        Assert.Equal(["Schéma sol", "Tarifs"], Tiles(run).Select(t => t.Name));
    }

    [Fact]
    public void A_click_on_a_differently_named_part_switches_no_panel_but_still_fills_the_list()
    {
        using var content = Content();
        using var run = OpenMode(content);
        // This click shows the catalogue panel and sets the trail. HomePanel is then shown by
        // hand, so that a panel switch caused by the next click would be seen as HomePanel being
        // hidden.
        run.Run("click Pompes\nwait");
        run.Node("HomePanel").Show();

        // The node hit is called Label, not Chaudières, so the handlers that compare names do
        // nothing: the panels, the trail and the branch stay as they were. The list still changes
        // to Fiche C, the one item placed directly in Chaudières.
        run.Run("click Chaudières/Label\nwait");

        Assert.True(run.Node("HomePanel").ActiveSelf);
        Assert.Equal(["Fiche C"], Tiles(run).Select(t => t.Name));
        Assert.Equal("Pompes", run.Node("Nav0").Get<TextLabel>()!.Text);
        Assert.False(Category(run, "Murales").ActiveSelf);
    }

    [Fact]
    public void With_the_catalogue_panel_hidden_a_category_click_fills_no_list()
    {
        using var content = Content();
        using var run = OpenMode(content);

        // A label click does not switch panels, so the catalogue panel is still hidden when the
        // category is handled and the list stays empty.
        run.Run("click Pompes/Label\nwait");

        Assert.Empty(Tiles(run));
        Assert.False(run.Node("CataloguePanel").ActiveSelf);
    }

    [Fact]
    public void The_home_button_closes_every_branch_and_shows_the_home_panel()
    {
        using var content = Content();
        using var run = OpenMode(content);

        // Two nested branches are opened first, so going home has to hide rows at both sub-levels.
        run.Run("click Chaudières\nwait\nclick Murales\nwait\nclick Accueil\nwait");

        Assert.Equal(["MenuHeader", "Chaudières", "Pompes", "Public"], ShownMenu(run));
        Assert.False(Category(run, "Condensation").ActiveSelf);
        Assert.False(Arrow(run, "Chaudières").GetBool("Open"));
        Assert.True(run.Node("HomePanel").ActiveSelf);
        Assert.False(run.Node("CataloguePanel").ActiveSelf);
    }

    private static string[] ShownMenu(AppRun run) =>
        [.. run.Node("MenuColumn").Children.Where(c => c.ActiveSelf).Select(c => c.Name)];

    /// <summary>
    /// ParOBJ[0] is the row's label and ParOBJ[1] its arrow. The lookup by name uses Single, so it
    /// throws if a catalogue repeats a category name.
    /// </summary>
    private static FlagAnimation Arrow(AppRun run, string category) =>
        Category(run, category).Get<ConfigCat>()!.ParOBJ[1].Get<FlagAnimation>()!;

    private static Rgba Colour(AppRun run, string category) => Category(run, category).Get<ImageView>()!.Color;

    internal static IReadOnlyList<Platform.Nodes.UiNode> Tiles(AppRun run) => run.Node("ItemList").Children;
}
