/*
 * Drives the three-label navigation trail on a launched app, mostly by calling Setinfo and
 * SetinfoCLS on its script and then reading the nodes. Setinfo shows a label for each name, while
 * SetinfoCLS shows one label fewer than it is given. Texts and Shown read the label texts and the
 * visibility separately, because a hidden label can still hold a text. The last test reaches the
 * same nodes through a control added to the top bar.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The navigation trail's two operations, on the real scene's trail.</summary>
public sealed class TrailTests
{
    [Fact]
    public void A_shorter_path_after_a_longer_one_hides_the_deeper_labels_and_their_separators()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var trail = run.Script<Nav_Info>("Nav_info_menu");

        trail.Setinfo(["A", "B", "C"]);
        Assert.Equal("A|B|C", Texts(run));
        trail.Setinfo(["D"]);

        // The two unused labels are emptied as well as hidden.
        Assert.Equal("D||", Texts(run));
        Assert.Equal([true, false, false], Shown(run, "Nav"));
        Assert.Equal([true, false, false], Shown(run, "Deco"));
        // Three names come first so that the second separator is on again before the path shrinks
        // to two.
        trail.Setinfo(["A", "B", "C"]);
        trail.Setinfo(["A", "B"]);
        Assert.Equal([true, true, false], Shown(run, "Deco"));
    }

    [Fact]
    public void The_current_level_alone_is_in_bold_and_the_trail_fades_out_over_the_home_page()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var trail = run.Script<Nav_Info>("Nav_info_menu");
        bool[] Bold() => [.. new[] { "Nav0", "Nav1", "Nav2" }.Select(name => run.Node(name).Get<TextLabel>()!.Bold)];

        trail.Setinfo(["A", "B", "C"]);
        Assert.Equal([false, false, true], Bold());
        trail.SetinfoCLS(["A", "B"]);
        // After a closing path the bold moves to the last label shown, not to the last name given:
        // of "A" and "B", only "A" is shown.
        Assert.Equal([true, false, false], Bold());

        // The fade and the height are read after a frame. Over the home page both are zero, and
        // opening a category brings them to 1 and 36.
        run.Frame();
        Assert.Equal((0f, 0f), (run.Node("Nav_info_menu").Get<FadeGroup>()!.Alpha, run.Node("Nav_info_menu").Height));
        run.Run("click Pompes\nwait");
        Assert.Equal((1f, 36f), (run.Node("Nav_info_menu").Get<FadeGroup>()!.Alpha, run.Node("Nav_info_menu").Height));
        Assert.Equal("Pompes||", Texts(run));
    }

    [Fact]
    public void Counts_outside_the_table_change_nothing()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var trail = run.Script<Nav_Info>("Nav_info_menu");
        trail.Setinfo(["A", "B"]);

        // With three labels, Setinfo ignores zero or four names, and SetinfoCLS already ignores
        // three. The earlier "A|B|" must survive all these calls.
        trail.Setinfo([]);
        trail.Setinfo(["1", "2", "3", "4"]);
        trail.SetinfoCLS(["1", "2", "3"]);

        Assert.Equal("A|B|", Texts(run));
        Assert.Equal([true, true, false], Shown(run, "Deco"));
    }

    [Fact]
    public void Closing_paths_of_one_and_two_names()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var trail = run.Script<Nav_Info>("Nav_info_menu");
        trail.Setinfo(["A", "B", "C"]);

        trail.SetinfoCLS(["A", "B"]);
        // Both names are written, but only the first label is shown, and its separator with it.
        Assert.Equal("A|B|", Texts(run));
        Assert.Equal([true, false, false], Shown(run, "Nav"));
        Assert.Equal([true, false, false], Shown(run, "Deco"));

        // A single name leaves nothing shown, though its text is still written to the first label.
        trail.SetinfoCLS(["A"]);
        Assert.Equal("A||", Texts(run));
        Assert.Equal([false, false, false], Shown(run, "Nav"));
        Assert.Equal([false, false, false], Shown(run, "Deco"));
    }

    [Theory]
    [InlineData(true, "||")]
    [InlineData(false, "Produits|Nouveautés|")]
    public void A_fixed_trail_control_logs_its_click_and_acts_only_in_signed_in_mode(bool openMode, string trail)
    {
        using var content = Content(startMode: openMode ? "1" : "2");
        using var run = openMode ? OpenMode(content) : SignedIn(content, "1");
        var control = run.Node("TopBar").Instantiate(new Platform.Nodes.UiNode("Nouveautes"));
        control.Add(new Nav_Info_Mono
        {
            textData = ["Produits", "Nouveautés"],
            nv = [run.Node("Nav0"), run.Node("Nav1"), run.Node("Nav2"), run.Node("AppTitle")],
            deco = [run.Node("Deco0"), run.Node("Deco1")],
            Valid = run.Script<XmlDataConstructMono>("MainUI"),
        });

        run.Stage.Click(control);

        Assert.Equal("ASSET", run.Stage.Log.Lines[^1]);
        Assert.Equal(trail, Texts(run));
        // In open mode the click does no more than write its log line, so the title keeps its
        // text. Signed in, the title, passed as the fourth entry of nv, ends up empty.
        Assert.Equal(openMode ? "Vitrine" : "", run.Node("AppTitle").Get<TextLabel>()!.Text);
        if (!openMode)
        {
            // Two names show two labels but one separator, where Setinfo would show two.
            Assert.Equal([true, true, false], Shown(run, "Nav"));
            Assert.True(run.Node("Deco0").ActiveSelf);
            Assert.False(run.Node("Deco1").ActiveSelf);
        }
    }

    /// <summary>
    /// Hidden labels are read too, so "A||" means two empty texts and says nothing of what is
    /// visible.
    /// </summary>
    private static string Texts(AppRun run) =>
        string.Join('|', Enumerable.Range(0, 3).Select(i => run.Node($"Nav{i}").Get<TextLabel>()!.Text));

    private static bool[] Shown(AppRun run, string prefix) =>
        [.. Enumerable.Range(0, 3).Select(i => run.Node($"{prefix}{i}").ActiveSelf)];
}
