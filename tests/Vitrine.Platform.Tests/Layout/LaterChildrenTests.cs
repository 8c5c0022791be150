using System.Numerics;
using Vitrine.Platform.Layout;
using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Tests.Layout;

/// <summary>A scrolled grid of 1,000 cells of 100x100 on a 400x300 screen: 4 columns, 3 rows in view.</summary>
public sealed class LaterChildrenTests : IDisposable
{
    private readonly TestStage test = new();
    private readonly UiNode list;
    private readonly List<string> filled = new();

    public LaterChildrenTests()
    {
        test.Stage.ScreenWidth = 400;
        test.Stage.ScreenHeight = 300;
        list = test.Add("List");
        (list.AnchorX, list.AnchorY) = (HorizontalAnchor.Stretch, VerticalAnchor.Stretch);
        list.Add(new ScrollView());
        list.Add(new GridLayout { CellWidth = 100, CellHeight = 100 });
        LayoutPass.Run(test.Stage);
        var root = new UiNode("Cell") { Tag = "cell" };
        new UiNode("Label").SetParent(root);
        var template = new UiTemplate("cell", root);
        for (int i = 0; i < 1000; i++) list.AddLater(template, $"c{i}", node => filled.Add(node.Name));
    }

    public void Dispose() => test.Dispose();

    private string[] Expected(int count) => Enumerable.Range(0, count).Select(i => $"c{i}").ToArray();

    [Fact]
    public void The_grid_builds_a_screen_below_the_view_and_more_as_it_scrolls_with_the_whole_list_as_its_range()
    {
        LayoutPass.Run(test.Stage);
        Assert.Equal(Expected(24), filled); // 3 rows in view and 3 below
        Assert.Equal(976, list.LaterCount);
        Assert.Equal(new Vector2(400, 25_000), list.Get<ScrollView>()!.ContentSize);

        list.Get<ScrollView>()!.Offset = new Vector2(0, 5_000);
        LayoutPass.Run(test.Stage);
        Assert.Equal(Expected(224), filled);
        Assert.Equal(new LayoutRect(300, 100, 100, 100), list.BuiltChildren[207].ScreenRect);
    }

    [Fact]
    public void Reading_the_tree_builds_everything_in_order_while_unrelated_names_build_nothing()
    {
        Assert.Null(test.Stage.Find("Ailleurs"));
        Assert.Null(test.Stage.FindWithTag("autre"));
        Assert.Empty(filled);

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
            case "new child": new UiNode("Last").SetParent(list); break;
        }
        Assert.Equal(Expected(1000), list.BuiltChildren.Take(1000).Select(c => c.Name));
    }

    [Fact]
    public void Emptying_drops_the_waiting_cells_unbuilt_and_cutting_keeps_those_before_the_cut()
    {
        LayoutPass.Run(test.Stage);
        list.DestroyChildrenFrom(30);
        Assert.Equal(Expected(30), list.Children.Select(c => c.Name));
        Assert.Equal(Expected(30), filled);

        list.DestroyChildrenFrom(0);
        Assert.Equal(0, list.ChildCount);
        Assert.Empty(test.Stage.LaterLists);
        Assert.Null(test.Stage.Find("c5"));
    }
}
