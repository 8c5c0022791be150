/*
 * Exercises the switch components on a launched scene: which panels a click shows and hides, how a
 * menu rebuild treats the existing children, and what the close and exit controls do. Some tests
 * alter the lists of a switch already in the menu, others add a control of their own to the top
 * bar and click it. Clicks sent straight to the stage are followed by a settle, so that the
 * rebuild is over before the menu is read. Signed-in switches are tried in both modes, since the
 * mode decides whether they act.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>Panel switches, the menu rebuild, the close and exit controls, on the real scene.</summary>
public sealed class SwitchTests
{
    /// <summary>
    /// The number is an index into the hide list: 1 spares FavorisPanel, while 100 and -1 match no
    /// position, so all three panels are hidden.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, true })]
    [InlineData(100, new[] { true, true, true })]
    [InlineData(-1, new[] { true, true, true })]
    public void manualCall_shows_and_hides_without_a_name_test_sparing_one_position(int spared, bool[] hidden)
    {
        using var content = Content();
        using var run = OpenMode(content);
        var sw = Category(run, "Pompes").Get<clickSwitch>()!;
        UiNode[] panels = [run.Node("HomePanel"), run.Node("FavorisPanel"), run.Node("SearchPanel")];
        // All panels are shown first, so one found hidden afterwards was hidden by the call.
        foreach (var panel in panels) panel.Show();
        (sw.REFActive, sw.REFDesactive) = ([run.Node("CataloguePanel")], panels);

        sw.manualCall(spared);

        Assert.True(run.Node("CataloguePanel").ActiveSelf);
        Assert.Equal(hidden, panels.Select(p => !p.ActiveSelf));
        // The switch belongs to a category, yet a manual call only changes panels and fills no
        // tiles.
        Assert.Empty(BranchClickTests.Tiles(run));
    }

    [Fact]
    public void A_node_listed_to_show_and_to_hide_ends_hidden()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var sw = Category(run, "Pompes").Get<clickSwitch>()!;
        // The click also shows this panel, so ending hidden means that the hide list is applied
        // after the show list.
        sw.REFDesactive = [.. sw.REFDesactive, run.Node("CataloguePanel")];

        run.Run("click Pompes\nwait");

        Assert.False(run.Node("CataloguePanel").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_menu_rebuild_keeps_the_header_replaces_the_tree_and_clears_the_trail(bool reachable)
    {
        using var content = Content();
        using var run = OpenMode(content, new LaunchOptions { Settings = { ["Network:Reachable"] = reachable.ToString() } });
        run.Run("click Chaudières\nwait");
        // Counted after start-up and the first click, so that only the rebuild's own request makes
        // a difference below.
        int catalogueRequests = run.Gate.Requests.Count(r => r == "/xml/data.xml");

        run.Stage.Click(ReloadButton(run, keep: 1));
        run.Settle();

        Assert.Equal(WholeTree, MenuNames(run));
        Assert.All(["Nav0", "Nav1", "Nav2"], n => Assert.Equal("", run.Node(n).Get<TextLabel>()!.Text));
        Assert.All(["Deco0", "Deco1", "Deco2"], n => Assert.False(run.Node(n).ActiveSelf));
        Assert.Equal(!reachable, run.Stage.Log.Lines.Contains("Lunch OffLine Menu"));
        // A reachable network costs exactly one new catalogue request; an unreachable one costs
        // none, and the menu is still complete.
        Assert.Equal(catalogueRequests + (reachable ? 1 : 0), run.Gate.Requests.Count(r => r == "/xml/data.xml"));
    }

    /// <summary>
    /// The menu starts with eight children, the header and seven entries. Keeping 0 removes them
    /// all and adds seven new ones: 7. Keeping 50 exceeds the eight present, so all stay and the
    /// seven are added behind them: 15.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(50, 15)]
    public void The_rebuild_keeps_as_many_leading_children_as_configured(int keep, int count)
    {
        using var content = Content();
        using var run = OpenMode(content, new LaunchOptions { Settings = { ["Network:Reachable"] = "false" } });

        run.Stage.Click(ReloadButton(run, keep));
        run.Settle();

        Assert.Equal(count, MenuNames(run).Length);
    }

    [Fact]
    public void A_signed_in_switch_does_nothing_at_all_in_open_mode()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var perso = run.Node("TopBar").Instantiate(new UiNode("Perso"));
        perso.Add(new clickSwitchMono
        {
            NameBTAction = "Perso", REFActive = [run.Node("CataloguePanel")], ReloadMenu = true, homanySav = 0,
            Valid = run.Script<XmlDataConstructMono>("MainUI"),
        });

        run.Stage.Click(perso);
        run.Settle();

        Assert.False(run.Node("CataloguePanel").ActiveSelf);
        // With homanySav at 0 a rebuild would have dropped the header, so the unchanged names show
        // that none took place.
        Assert.Equal(WholeTree, MenuNames(run));
    }

    [Fact]
    public void A_signed_in_switch_shows_hides_sets_its_title_and_rebuilds_the_main_tree()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, "2");
        var control = run.Node("TopBar").Instantiate(new UiNode("Perso"));
        control.Add(new clickSwitchMono
        {
            NameBTAction = "Perso", REFActive = [run.Node("FavorisPanel")], REFDesactive = [run.Node("HomePanel")],
            champTEXT = run.Node("FavorisTitle").Get<TextLabel>(), TEXT = "Sélection", ReloadMenu = true,
            Valid = run.Script<XmlDataConstructMono>("MainUI"),
        });

        run.Stage.Click(control);
        run.Settle();

        Assert.True(run.Node("FavorisPanel").ActiveSelf);
        Assert.False(run.Node("HomePanel").ActiveSelf);
        Assert.Equal("Sélection", run.Node("FavorisTitle").Get<TextLabel>()!.Text);
        // The control does not set homanySav and the header is still there, so the default spares
        // it. The entries are those this sign-in gets, fewer than in open mode.
        Assert.Equal(["MenuHeader", "Pompes", "Public"], MenuNames(run));
    }

    [Fact]
    public void Fermer_hides_its_viewer_and_a_differently_named_hit_does_not()
    {
        using var content = Content();
        using var run = OpenMode(content);
        run.Node("PdfPanel").Show();

        // Here the node hit is the panel itself, whose name is not that of the close control, so
        // it must stay open.
        run.Stage.Click(run.Node("PdfPanel"));
        Assert.True(run.Node("PdfPanel").ActiveSelf);

        run.Run("click PdfPanel/Fermer\nwait");
        Assert.False(run.Node("PdfPanel").ActiveSelf);
    }

    [Fact]
    public void Quitter_deletes_the_signed_in_record_and_quits()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, "1");
        // Checked beforehand, so that the record's absence at the end is the work of the exit
        // click.
        Assert.True(run.Data.Exists("/dataUserSet.xml"));

        run.Run("click Quitter\nwait");

        Assert.False(run.Data.Exists("/dataUserSet.xml"));
        Assert.True(run.Stage.QuitRequested);
    }

    /// <summary>A control that only rebuilds the menu, keeping <paramref name="keep"/> leading children.</summary>
    private static UiNode ReloadButton(AppRun run, int keep)
    {
        var node = new UiNode("Recharger");
        node.Add(new clickSwitch { ReadDataDyn = false, ReloadMenu = true, homanySav = keep });
        // The node that Instantiate returns is the one in the scene, and so the one to click.
        return run.Node("TopBar").Instantiate(node);
    }
}
