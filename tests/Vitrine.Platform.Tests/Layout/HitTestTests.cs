namespace Vitrine.Platform.Tests.Layout;

public class HitTestTests
{
    // Card (filled panel) holds a button; Ghost has an unfilled panel and takes no hits; Overlay comes later and is
    // on top; List scrolls a column whose rows are clipped to it; Hidden is not shown.
    private const string Scene = """
        <node name="Card" x="0" y="0" width="200" height="100"><Panel fill="#FFFFFF"/>
          <node name="Send" x="10" y="10" width="50" height="20"><Button/></node>
          <node name="Ghost" x="100" y="10" width="50" height="20"><Panel border="#000000"/></node>
        </node>
        <node name="Overlay" x="150" y="50" width="100" height="100"><Toggle/></node>
        <node name="List" x="0" y="200" width="100" height="50"><ScrollView/><StackLayout/>
          <node name="Row1" height="40"><Button/></node>
          <node name="Row2" height="40"><Button/></node>
        </node>
        <node name="Hidden" shown="false" x="300" y="0" width="100" height="100"><Button/></node>
        """;

    [Theory]
    [InlineData(15, 15, "Send")]     // innermost under the point
    [InlineData(110, 15, "Card")]    // a panel without fill lets the hit through to its parent
    [InlineData(160, 60, "Overlay")] // a later sibling is on top
    [InlineData(220, 10, null)]      // nothing takes hits there
    [InlineData(10, 245, "Row2")]    // the second row is partly inside the scroll view
    [InlineData(10, 255, null)]      // below the scroll view the row is clipped away
    [InlineData(350, 50, null)]      // hidden nodes take no hits
    public void Finds_the_innermost_shown_node_that_takes_hits(float x, float y, string? expected)
    {
        using var s = new LayoutScene(Scene);
        Assert.Equal(expected, s.HitAt(x, y));
    }

    [Fact]
    public void Scrolling_moves_what_is_hit()
    {
        using var s = new LayoutScene(Scene);
        s["List"].Get<Vitrine.Platform.Nodes.ScrollView>()!.ScrollBy(new System.Numerics.Vector2(0, 30));
        Assert.Equal("Row1", s.HitAt(10, 205));
        Assert.Equal("Row2", s.HitAt(10, 215));
    }
}
