/*
 * Checks the category tree that the app builds at launch from the stored or served documents.
 * Tests in open mode see the whole catalogue with no user attached; signed-in tests start from a
 * stored user record whose groups decide which top-level categories are built. After launch the
 * tests read the menu rows, the parts attached to them, the user panel and the log. Sub-categories
 * carry no groups of their own and appear or vanish with their top-level category. Two last cases
 * cover the inset set on each frame and a stored catalogue that cannot be parsed.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>
/// Each launching test has its own content and run, disposed in reverse order: the run first, then
/// the content it was launched on.
/// </summary>
public sealed class CategoryTreeTests
{
    [Fact]
    public void Open_mode_builds_every_category_depth_first_with_sub_levels_hidden()
    {
        using var content = Content();
        using var run = OpenMode(content);

        // MenuNames also counts hidden rows, so this checks what was built; the shown rows are
        // checked next. Chaudières and Pompes ask for different groups, yet both are built, since
        // open mode has no user to test them against.
        Assert.Equal(WholeTree, MenuNames(run));
        var shown = run.Node("MenuColumn").Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(["MenuHeader", "Chaudières", "Pompes", "Public"], shown);
        Assert.False(run.Node("Profil").ActiveSelf);
        var catalogue = run.Script<XmlDataConstructMono>("MainUI");
        Assert.Equal("", catalogue.userMail);
        Assert.Equal("", catalogue.userID);
        Assert.Equal("", run.Node("UserName").Get<TextLabel>()!.Text);
        // Use is reported for a signed-in user only, so an open run must not call this address.
        Assert.DoesNotContain("/php/addStatApp.php", run.Gate.Requests);
    }

    [Fact]
    public void Each_node_holds_its_sub_categories_its_path_of_names_and_its_switch()
    {
        using var content = Content();
        using var run = OpenMode(content);

        // OpenCat holds direct children only: Condensation belongs to Murales and is absent here.
        var top = Category(run, "Chaudières").Get<ConfigCat>()!;
        Assert.Equal(["Murales", "Au sol"], top.OpenCat.Select(n => n.Name));
        Assert.True(top.ParOBJ[1].ActiveSelf);
        Assert.Equal(["Condensation", "Basse température"], Category(run, "Murales").Get<ConfigCat>()!.OpenCat.Select(n => n.Name));
        Assert.False(Category(run, "Au sol").Get<ConfigCat>()!.ParOBJ[1].ActiveSelf);
        // Pompes has an item but no sub-category. The arrow depends on sub-categories alone, so it
        // stays hidden.
        Assert.False(Category(run, "Pompes").Get<ConfigCat>()!.ParOBJ[1].ActiveSelf);
        Assert.Empty(Category(run, "Pompes").Get<ConfigCat>()!.OpenCat);
        Assert.Empty(Category(run, "Condensation").Get<ConfigCat>()!.OpenCat);

        var third = Category(run, "Condensation");
        Assert.Equal("Condensation", third.Get<ConfigCat>()!.ParOBJ[0].Get<TextLabel>()!.Text);
        Assert.Equal("Condensation", third.Get<OnClikBT>()!.NameBt);
        // The path runs from the top level down to the category itself, so its length is the
        // category's depth: three names here, two for Murales.
        Assert.Equal(["Chaudières", "Murales", "Condensation"], third.Get<OnClikBT>()!.NameOfAll);
        Assert.Equal(["Chaudières", "Murales"], Category(run, "Murales").Get<OnClikBT>()!.NameOfAll);

        // The switch acts when the node hit bears the name in NameBTAction, so that name has to
        // equal the row's own. It then shows the catalogue panel and hides the nine others; a new
        // main panel must be added to this list if a category click is to close it.
        var sw = third.Get<clickSwitch>()!;
        Assert.Equal("Condensation", sw.NameBTAction);
        Assert.Equal(["CataloguePanel"], sw.REFActive.Select(n => n.Name));
        Assert.Equal(["HomePanel", "FavorisPanel", "SearchPanel", "SharePanel", "FormPanel", "CalculPanel", "PdfPanel", "VideoPanel", "ImagePanel"],
            sw.REFDesactive.Select(n => n.Name));
        Assert.Equal(1, sw.homanySav);
        Assert.True(sw.ReadDataDyn);
    }

    [Fact]
    public void Each_category_gets_its_items_with_item_keys_in_the_fixed_form()
    {
        using var content = Content();
        using var run = OpenMode(content);

        // Items are stored packed, and the key is worked out by ItemRecord.InCategory. The source
        // element begins with its name attribute, which the key leaves out.
        Assert.Equal(
            ["<data type=\"video\" date=\"2023\" url=\"v.mp4\" stb=\"v.png\" id=\"12\">Vidéo &amp; démo</data>"],
            Category(run, "Condensation").Get<ConfigCat>()!.Items.Select(item => ItemRecord.InCategory(item).Key));
        // Items are not gathered from below: Murales has none although its child Condensation
        // holds one.
        Assert.Empty(Category(run, "Murales").Get<ConfigCat>()!.Items);
        Assert.Equal(2, Category(run, "Au sol").Get<ConfigCat>()!.Items.Count);
    }

    /// <summary>
    /// Groups are matched as substrings: user "12" contains both "1" and "2", so it satisfies "1,3"
    /// as well as "2" and sees the whole tree. A user without groups is left with Public, whose
    /// pattern is empty.
    /// </summary>
    public static TheoryData<string, string[]> GroupsAndTrees => new()
    {
        { "1", ["MenuHeader", "Chaudières", "Murales", "Condensation", "Basse température", "Au sol", "Public"] },
        { "2", ["MenuHeader", "Pompes", "Public"] },
        { "12", WholeTree },
        { "3", ["MenuHeader", "Chaudières", "Murales", "Condensation", "Basse température", "Au sol", "Public"] },
        { "", ["MenuHeader", "Public"] },
    };

    [Theory]
    [MemberData(nameof(GroupsAndTrees))]
    public void A_signed_in_user_sees_the_categories_whose_groups_match_as_substrings(string auth, string[] tree)
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, auth);

        Assert.Equal(tree, MenuNames(run));
    }

    /// <summary>
    /// The text is cut at commas, each part is trimmed and blank parts are dropped before joining:
    /// " direction , ,sav" leaves two groups. When nothing is left, the word "aucun" is shown.
    /// </summary>
    [Theory]
    [InlineData("commercial,technique", "commercial, technique")]
    [InlineData(" direction , ,sav", "direction, sav")]
    [InlineData("", "aucun")]
    public void The_user_panel_lists_the_groups_separated_by_a_comma_and_a_space(string auth, string shown) =>
        Assert.Equal(shown, XmlDataConstructMono.GroupsForDisplay(auth));

    [Fact]
    public void A_signed_in_user_fills_the_user_panel_and_reports_the_use()
    {
        // Group "x" matches neither "1,3" nor "2", so only Public remains. The plus sign in the
        // address is there because form decoding turns an unescaped one into a space.
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, "x", mail: "jean+devis@exemple.fr");

        Assert.Equal(["MenuHeader", "Public"], MenuNames(run));
        string[] labels = ["UserName", "UserMail", "UserPrenom", "UserFonction", "UserTel", "UserAuth"];
        Assert.Equal(["Martin", "jean+devis@exemple.fr", "Léa", "Technicienne", "0102030405", "x"],
            labels.Select(l => run.Node(l).Get<TextLabel>()!.Text));
        var catalogue = run.Script<XmlDataConstructMono>("MainUI");
        Assert.Equal("jean+devis@exemple.fr", catalogue.userMail);
        Assert.Equal("7", catalogue.userID);
        Assert.True(run.Node("Profil").ActiveSelf);
        // Exactly one event is expected, with the plus sign intact.
        Assert.Equal([("jean+devis@exemple.fr", "utilisation")], RecordedEvents.Of(run));
    }

    [Fact]
    public void A_second_category_visible_alone_is_read_at_its_own_position()
    {
        // The hidden category comes first and has a child too. If positions were counted among
        // visible categories only, Visible would be built with child A instead of B.
        const string catalogue = "<xml><meta><cat name=\"Cachée\" auth=\"9\"><cat_sub name=\"A\"></cat_sub></cat>" +
            "<cat name=\"Visible\" auth=\"1\"><cat_sub name=\"B\"></cat_sub></cat></meta></xml>";
        using var content = Content(catalogue, startMode: "2");
        using var run = SignedIn(content, "1");

        Assert.Equal(["MenuHeader", "Visible", "B"], MenuNames(run));
    }

    [Fact]
    public void A_group_pattern_that_does_not_parse_hides_its_category_and_says_so()
    {
        // The unclosed bracket makes the first pattern invalid. That must cost only its own
        // category: the next one is still built.
        const string catalogue = "<xml><meta><cat name=\"Cassée\" auth=\"(1\"></cat><cat name=\"Saine\" auth=\"1\"></cat></meta></xml>";
        using var content = Content(catalogue, startMode: "2");
        using var run = SignedIn(content, "1");

        Assert.Equal(["MenuHeader", "Saine"], MenuNames(run));
        Assert.Contains("Catégorie « Cassée » masquée : motif d'autorisation invalide « (1 »", run.Stage.Log.Lines);
    }

    [Theory]
    [InlineData(2340, 1080, 50)]
    [InlineData(2052, 1080, 15)]
    public void Every_frame_sets_the_left_inset_of_the_main_row_from_the_screen_ratio(int width, int height, float inset)
    {
        using var content = Content();
        using var run = OpenMode(content);

        (run.Stage.ScreenWidth, run.Stage.ScreenHeight) = (width, height);
        // The screen size changed after launch, so the inset read below has to come from this
        // frame.
        run.Frame();

        Assert.Equal(inset, run.Node("Body").X);
    }

    [Fact]
    public void Offline_with_a_stored_catalogue_that_does_not_parse_builds_nothing_and_fills_no_label()
    {
        using var content = Content(startMode: "0");
        // Being offline keeps the served catalogue from replacing the truncated one stored here.
        // The user record is valid, so an empty name label shows that the user panel is not filled
        // when the catalogue fails to parse.
        using var run = AppRun.Launch(content, new LaunchOptions
        {
            Offline = true,
            DataFiles =
            {
                ["/ver.xml"] = Docs.Version("v1", startMode: "0") + "\n",
                ["/data.xml"] = "<xml><meta><cat name=\"A\"",
                ["/dataACC.xml"] = Docs.Home + "\n",
                ["/dataUSR.xml"] = Docs.Users + "\n",
                ["/dataUserSet.xml"] = UserRecord("1"),
            },
        });
        run.Settle();

        Assert.Equal(["MenuHeader"], MenuNames(run));
        Assert.Equal("", run.Node("UserName").Get<TextLabel>()!.Text);
        // The broken file is left as it was stored, neither emptied nor rewritten.
        Assert.Equal("<xml><meta><cat name=\"A\"", run.StoredText("/data.xml"));
    }
}
