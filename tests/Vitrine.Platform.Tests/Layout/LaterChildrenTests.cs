/*
 * Checks how a scrolled grid creates its cells only when they are needed. The constructor lays out
 * an empty 400x300 list, then hands the grid 1,000 names and a template through AddLater. Each
 * time a cell is really built, Fill records its name, so the order of the recorded names shows
 * what was built and when. Tests move the scroll offset and run a layout pass, or read the tree,
 * then compare that record with the cells expected. BuiltChildren and LaterCount look at the list
 * without building, while Children and ChildCount build what is still waiting.
 */
using System.Globalization;
using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Tests.Layout;

/// <summary>A scrolled grid of 1,000 cells of 100x100 on a 400x300 screen: 4 columns, 3 rows in view.</summary>
public sealed class LaterChildrenTests : IDisposable
{
    private readonly TestStage test = new();
    private readonly UiNode list;
    private readonly UiTemplate template;
    /// <summary>
    /// Names in the order the cells were built, not their order in the list. xUnit makes a new
    /// instance of the class for each test case, so it starts empty every time.
    /// </summary>
    private readonly List<string> filled = new();

    public LaterChildrenTests()
    {
        test.Stage.ScreenWidth = 400;
        test.Stage.ScreenHeight = 300;
        list = test.Add("List");
        (list.AnchorX, list.AnchorY) = (HorizontalAnchor.Stretch, VerticalAnchor.Stretch);
        list.Add(new ScrollView());
        var grid = list.Add(new GridLayout { CellWidth = 100, CellHeight = 100 });
        // Lays the list out while it is still empty. No pass follows AddLater here, so each test
        // starts with all 1,000 cells unbuilt and runs the first pass itself if it wants one.
        LayoutPass.Run(test.Stage);
        var root = new UiNode("Cell") { Tag = "cell" };
        root.Add(new ImageView());
        new UiNode("Label").SetParent(root);
        template = new UiTemplate("cell", root);
        grid.AddLater(template, Cells(0, 1000).ToArray(), name => name, (node, _) => Fill(node));
    }

    /// <summary>
    /// Runs once per built cell. The view gets both a picture and a Reload that returns the same
    /// one, so a picture let go far from the view can come back.
    /// </summary>
    private void Fill(UiNode node)
    {
        filled.Add(node.Name);
        var picture = new Picture(1, 1, new byte[4]);
        var view = node.Get<ImageView>()!;
        view.Reload = () => Task.FromResult<Picture?>(picture);
        view.Picture = picture;
    }

    private ScrollView Scroll => list.Get<ScrollView>()!;

    /// <summary>
    /// Sets the offset and runs the pass that clamps it and builds the cells near the new view.
    /// With 250 rows of 100 and a view of 300, float.MaxValue ends at 25,000 - 300 = 24,700.
    /// </summary>
    private void JumpTo(float y)
    {
        Scroll.Offset = new Vector2(0, y);
        LayoutPass.Run(test.Stage);
    }

    private static IEnumerable<string> Cells(int from, int count) => Enumerable.Range(from, count).Select(i => $"c{i}");

    /// <summary>
    /// Searches BuiltChildren so that the lookup itself builds nothing. Single throws if the cell
    /// is still waiting or was built twice.
    /// </summary>
    private UiNode Built(string name) => list.BuiltChildren.Single(c => c.Name == name);

    public void Dispose() => test.Dispose();

    private static string[] Expected(int count) => Cells(0, count).ToArray();

    [Fact]
    public void The_grid_builds_a_screen_below_the_view_and_more_as_it_scrolls_with_the_whole_list_as_its_range()
    {
        LayoutPass.Run(test.Stage);
        Assert.Equal(Expected(24), filled); // 3 rows in view and 3 below
        Assert.Equal(976, list.LaterCount);
        Assert.Equal(new Vector2(400, 25_000), list.Get<ScrollView>()!.ContentSize);

        list.Get<ScrollView>()!.Offset = new Vector2(0, 300);
        LayoutPass.Run(test.Stage);
        // Rows 3 to 5 are in view and 6 to 8 below them, so 9 rows of 4 make 36 cells. Cell 27 is
        // in row 6, column 3: x is 300 and y is 600 - 300 = 300.
        Assert.Equal(Expected(36), filled);
        Assert.Equal(new LayoutRect(300, 300, 100, 100), list.BuiltChildren[27].ScreenRect);
    }

    [Fact]
    public void Reading_the_tree_builds_everything_in_order_while_unrelated_names_build_nothing()
    {
        // No layout pass has run, so a lookup that matches neither a cell's name nor anything in
        // the template must leave the record empty.
        Assert.Null(test.Stage.Find("Ailleurs"));
        Assert.Null(test.Stage.FindWithTag("autre"));
        Assert.Empty(filled);

        // Finding one cell builds the whole list, not just the cells up to 500.
        Assert.Equal("c500", test.Stage.Find("c500")?.Name);
        Assert.Equal(Expected(1000), filled);
        Assert.Equal(Expected(1000), list.BuiltChildren.Select(c => c.Name));
        Assert.Equal(0, list.LaterCount);
    }

    [Theory]
    [InlineData("children")]
    [InlineData("tag")]
    [InlineData("label name")]
    [InlineData("new child")]
    public void Every_way_of_reading_or_growing_the_list_sees_the_cells_first(string how)
    {
        switch (how)
        {
            case "children": Assert.Equal(1000, list.ChildCount); break;
            case "tag": Assert.Equal(1000, test.Stage.FindAllWithTag("cell").Count); break;
            case "label name": Assert.Equal(1000, test.Stage.AllNamed("Label").Count); break;
            // The new node must come after the waiting cells, so attaching it builds them first
            // and it lands at index 1000, which Take(1000) leaves out.
            case "new child": new UiNode("Last").SetParent(list); break;
        }
        Assert.Equal(Expected(1000), list.BuiltChildren.Take(1000).Select(c => c.Name));
    }

    [Fact]
    public void Emptying_drops_the_waiting_cells_unbuilt_and_cutting_keeps_those_before_the_cut()
    {
        LayoutPass.Run(test.Stage);
        // Only 24 cells are built at this point. Cells 24 to 29 lie before the cut and still get
        // built, while those from 30 on are dropped without ever reaching Fill.
        list.DestroyChildrenFrom(30);
        Assert.Equal(Expected(30), list.Children.Select(c => c.Name));
        Assert.Equal(Expected(30), filled);

        list.DestroyChildrenFrom(0);
        Assert.Equal(0, list.ChildCount);
        Assert.Empty(test.Stage.LaterLists);
        Assert.Null(test.Stage.Find("c5"));
    }

    [Fact]
    public void A_jump_builds_only_the_cells_near_the_new_view_each_at_its_place()
    {
        LayoutPass.Run(test.Stage);
        JumpTo(float.MaxValue); // rows 247 to 249 in view
        // The 24 cells are rows 244 to 249: three in view and the screen above, with nothing below
        // the end. The cells skipped in between stay unbuilt.
        Assert.Equal(Expected(24).Concat(Cells(976, 24)), filled);
        Assert.Equal(new LayoutRect(300, 200, 100, 100), Built("c999").ScreenRect);
        Assert.Equal(new Vector2(400, 25_000), Scroll.ContentSize);
        // Each cell is either built or waiting, so the two counts add up to 1,000 wherever the
        // jumps went.
        Assert.Equal(1000, list.BuiltChildren.Count + list.LaterCount);

        JumpTo(12_000); // rows 120 to 122: a screen above and below too, the end kept
        // Rows 117 to 125 are near the view, 9 rows of 4, which gives the 36 cells from 468 to
        // 503.
        Assert.Equal(Expected(24).Concat(Cells(976, 24)).Concat(Cells(468, 36)), filled);
        Assert.Equal(new LayoutRect(0, 0, 100, 100), Built("c480").ScreenRect);

        JumpTo(12_200); // two rows further: only the two rows that came near
        // The near rows are now 119 to 127, of which only 126 and 127 are new: cells 504 to 511.
        // The 84 skipped names are the 24 + 24 + 36 built earlier.
        Assert.Equal(Cells(504, 8), filled.Skip(84));
        Assert.Null(test.Stage.Find("Ailleurs"));
        Assert.Equal(92, filled.Count);
    }

    [Fact]
    public void Reading_the_tree_after_jumps_finds_it_as_built_in_order_index_order_included()
    {
        LayoutPass.Run(test.Stage);
        JumpTo(float.MaxValue);
        JumpTo(12_000);

        var cells = list.Children;
        Assert.Equal(Expected(1000), cells.Select(c => c.Name));
        // Fill ran out of order because of the jumps, so the names are sorted by number. This
        // shows that each cell was filled exactly once.
        Assert.Equal(Expected(1000), filled.OrderBy(n => int.Parse(n[1..], CultureInfo.InvariantCulture)));
        Assert.Equal(cells, test.Stage.FindAllWithTag("cell"));
        // The labels of the last cells were built before those in the middle, yet searches must
        // return them in tree order.
        Assert.Equal(cells.Select(c => c.BuiltChildren[0]), test.Stage.AllNamed("Label"));
        Assert.Same(cells[0].BuiltChildren[0], test.Stage.Find("Label"));

        LayoutPass.Run(test.Stage);
        Assert.Equal(new LayoutRect(300, 100, 100, 100), cells[487].ScreenRect);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void Cutting_after_a_jump_drops_the_cells_built_ahead_with_the_rest(int cut)
    {
        LayoutPass.Run(test.Stage);
        JumpTo(float.MaxValue);
        var ahead = Built("c990");
        list.DestroyChildrenFrom(cut);

        Assert.True(ahead.IsDestroyed);
        Assert.Equal(Expected(cut), list.Children.Select(c => c.Name));
        Assert.Null(test.Stage.Find("c990"));
        // Sorting both sides compares which cells were built, whatever the order. With a cut of 0
        // only the 24 of the first pass and the last 24 were; with 30, cells 24 to 29 are built as
        // well because they are kept.
        Assert.Equal(Expected(Math.Max(cut, 24)).Concat(Cells(976, 24)).Order(), filled.Order());
    }

    [Fact]
    public void A_cell_built_ahead_that_leaves_the_list_leaves_it_in_order()
    {
        LayoutPass.Run(test.Stage);
        JumpTo(float.MaxValue);
        Built("c990").Destroy();
        Assert.Equal(Expected(1000).Where(n => n != "c990"), list.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_copy_of_the_grid_adds_its_later_cells_to_itself_not_to_the_original()
    {
        LayoutPass.Run(test.Stage);
        var copy = test.Stage.Root.Instantiate(list);
        // The copied grid must add to the node it now sits on. If it still pointed at the original
        // list, d0 and d1 would show up there.
        copy.Get<GridLayout>()!.AddLater(template, ["d0", "d1"], name => name, (_, _) => { });

        Assert.Equal(Expected(1000), list.Children.Select(c => c.Name));
        Assert.Equal(Expected(1000).Append("d0").Append("d1"), copy.Children.Select(c => c.Name));
    }

    [Fact]
    public void Cells_built_ahead_let_their_pictures_go_when_far_and_get_them_back_when_near()
    {
        LayoutPass.Run(test.Stage);
        JumpTo(float.MaxValue);
        var end = Built("c999").Get<ImageView>()!;
        Assert.NotNull(end.Picture);

        JumpTo(0);
        // At the top, c999 is far from the view, so it stays built but its picture is released.
        Assert.True(end.IsReleased);
        Assert.NotNull(list.BuiltChildren[0].Get<ImageView>()!.Picture);

        JumpTo(float.MaxValue);
        // Reload hands the picture back through a task, so the stage is settled before the picture
        // is checked.
        test.Settle();
        Assert.NotNull(end.Picture);
        Assert.True(list.BuiltChildren[0].Get<ImageView>()!.IsReleased);
    }
}
