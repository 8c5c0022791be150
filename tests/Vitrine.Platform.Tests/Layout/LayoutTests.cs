/*
 * Checks the rectangles, scroll ranges and reruns of the layout pass. Most tests write a small XML
 * scene, let LayoutScene load it and lay it out on a 400x300 screen, then compare a node's screen
 * rectangle as rounded "x y w h" text. Later tests change a node or a scroll offset and look at
 * what the layout gives next. CountingMeasure stands in for the text measurer where a test must
 * know how often text was measured.
 */
using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Tests.Layout;

public class LayoutTests
{
    /// <summary>
    /// A node with no size given comes out 100 wide and 30 high, which explains the 30 in several
    /// rows. Centring adds the offset after halving the free room: (400 - 100) / 2 + 5 = 155. From
    /// the right, the edge distance and the width are taken off: 400 - 10 - 50 = 340. The Chip row
    /// shows a text of 44x24 with 4 of padding on each side, giving 52x32.
    /// </summary>
    [Theory]
    // anchors against the 400x300 screen
    [InlineData("""<node name="A" x="10" y="20" width="50" height="40"/>""", "A", "10 20 50 40")]
    [InlineData("""<node name="A" anchorX="Center" anchorY="Middle" x="5" width="100" height="50"/>""", "A", "155 125 100 50")]
    [InlineData("""<node name="A" anchorX="Right" anchorY="Bottom" right="10" bottom="20" width="50" height="40"/>""", "A", "340 240 50 40")]
    [InlineData("""<node name="A" anchorX="Stretch" anchorY="Stretch" x="10" right="30" y="60" bottom="0"/>""", "A", "10 60 360 240")]
    [InlineData("""<node name="P" x="100" y="100" width="200" height="100"><node name="A" anchorX="Right" right="0" width="20" height="10"/></node>""", "A", "280 100 20 10")]
    // vertical stack: padding, spacing, cross anchors, a stretcher taking the rest
    [InlineData(Stack, "S1", "10 10 380 20")]
    [InlineData(Stack, "S2", "160 34 80 20")]
    [InlineData(Stack, "S3", "10 58 380 232")]
    // horizontal stack: two stretchers share the room, centred vertically
    [InlineData(Bar, "B1", "0 0 100 50")]
    [InlineData(Bar, "B2", "100 0 150 50")]
    [InlineData(Bar, "B3", "250 15 150 20")]
    [InlineData("""<node name="H" width="400" height="50"><StackLayout direction="Horizontal" align="End" spacing="10"/><node name="A" width="50"/><node name="B" width="50"/></node>""", "A", "290 0 50 30")]
    // grid: as many 100-wide columns as fit in 400 with spacing 10 and padding 5 (three)
    [InlineData(Grid, "G3", "225 5 100 80")]
    [InlineData(Grid, "G5", "115 95 100 80")]
    // fit to content: a stack fits its children's height plus padding; a stretched child fills the fitted width
    [InlineData(Fit, "Box", "0 0 400 78")]
    [InlineData(Fit, "F2", "4 38 392 36")]
    [InlineData("""<node name="Chip"><FitContent width="true" height="true" padding="4"/><TextLabel text="abcd" size="20"/></node>""", "Chip", "0 0 52 32")]
    // hidden children take no room in a stack
    [InlineData("""<node name="V" width="100" height="300"><StackLayout/><node name="A" shown="false"/><node name="B"/></node>""", "B", "0 0 100 30")]
    public void Computes_rectangles(string scene, string node, string expected)
    {
        using var s = new LayoutScene(scene);
        Assert.Equal(expected, s.Rect(node));
    }

    /// <summary>
    /// S1 fills 10 to 30, S2 starts at 34 after the spacing and is centred in the 380 left by the
    /// padding: 10 + (380 - 80) / 2 = 160. S3 starts at 58 and takes the rest down to the bottom
    /// padding: 290 - 58 = 232.
    /// </summary>
    private const string Stack = """
        <node name="V" anchorX="Stretch" anchorY="Stretch">
          <StackLayout padding="10" spacing="4"/>
          <node name="S1" anchorX="Stretch" height="20"/>
          <node name="S2" anchorX="Center" width="80" height="20"/>
          <node name="S3" anchorX="Stretch" anchorY="Stretch"/>
        </node>
        """;

    /// <summary>
    /// B1 takes 100 of the 400, and B2 and B3 split the other 300 equally. B3 is 20 high in a bar
    /// of 50, so its y is (50 - 20) / 2 = 15.
    /// </summary>
    private const string Bar = """
        <node name="H" anchorX="Stretch" height="50">
          <StackLayout direction="Horizontal"/>
          <node name="B1" width="100" anchorY="Stretch"/>
          <node name="B2" anchorX="Stretch" anchorY="Stretch"/>
          <node name="B3" anchorX="Stretch" anchorY="Middle" height="20"/>
        </node>
        """;

    /// <summary>
    /// Three columns need 320 of the 390 inside the padding, and four would need 430. G3 is in the
    /// third column, at 5 + 2 x 110 = 225. G5 is second in the second row, at 5 + 110 = 115 and 5 +
    /// 90 = 95.
    /// </summary>
    private const string Grid = """
        <node name="G" anchorX="Stretch" anchorY="Stretch">
          <GridLayout cellWidth="100" cellHeight="80" spacing="10" padding="5"/>
          <node name="G1"/><node name="G2"/><node name="G3"/><node name="G4"/><node name="G5"/>
        </node>
        """;

    /// <summary>
    /// The fitted height is 4 + 30 + 4 + 36 + 4 = 78. F2 starts at 4 + 30 + 4 = 38 and stretches
    /// over 400 - 8 = 392.
    /// </summary>
    private const string Fit = """
        <node name="Box" anchorX="Stretch">
          <StackLayout padding="4" spacing="4"/><FitContent/>
          <node name="F1" width="50" height="30"/>
          <node name="F2" anchorX="Stretch" height="36"/>
        </node>
        """;

    [Fact]
    public void A_scroll_view_measures_its_content_and_keeps_its_offset_in_range()
    {
        using var s = new LayoutScene("""
            <node name="List" width="200" height="100">
              <ScrollView/><StackLayout spacing="10"/>
              <node name="A" height="60"/><node name="B" height="60"/><node name="C" height="60"/>
            </node>
            """);
        var scroll = s["List"].Get<ScrollView>()!;
        // The height is 3 x 60 + 2 x 10 = 200, and the width is that of the widest child, 100, not
        // that of the view.
        Assert.Equal(new Vector2(100, 200), scroll.ContentSize);
        scroll.ScrollBy(new Vector2(50, 500));
        // The content is narrower than the view, so x stays at 0, and y stops at 200 - 100 = 100.
        // C begins at 140 in the content, so it shows at 40.
        Assert.Equal(new Vector2(0, 100), scroll.Offset);
        Assert.Equal("0 40 100 60", s.Rect("C"));

        s["C"].Hide();
        LayoutPass.Run(s.Stage);
        // Without C the content is 130 high, so the old offset of 100 is out of range and the pass
        // pulls it back to 130 - 100 = 30.
        Assert.Equal(new Vector2(0, 30), scroll.Offset);
    }

    [Fact]
    public void Revealing_a_node_scrolls_each_view_above_it_just_enough_to_show_it()
    {
        using var s = new LayoutScene("""
            <node name="Outer" width="200" height="100">
              <ScrollView/><StackLayout spacing="10"/>
              <node name="Head" height="60"/>
              <node name="Inner" height="80"><ScrollView/><StackLayout/>
                <node name="A" height="50"/><node name="B" height="50"/><node name="C" height="50"/>
              </node>
            </node>
            """);
        var (outer, inner) = (s["Outer"].Get<ScrollView>()!, s["Inner"].Get<ScrollView>()!);

        ScrollView.Reveal(s["C"]);
        // C ends at 150 in Inner, whose view is 80 high, so Inner scrolls by 70. C then ends at
        // 150 in Outer too, whose view is 100 high, so Outer scrolls by 50.
        Assert.Equal((70f, 50f), (inner.Offset.Y, outer.Offset.Y));

        ScrollView.Reveal(s["B"]);
        // B starts at 50, above Inner's offset of 70, so Inner goes back to 50. B then lies at 70
        // to 120 in Outer, already inside its view of 50 to 150, so Outer does not move.
        Assert.Equal((50f, 50f), (inner.Offset.Y, outer.Offset.Y));
        ScrollView.Reveal(s["Head"]);
        Assert.Equal(0f, outer.Offset.Y);
    }

    [Fact]
    public void Layout_reruns_only_for_what_changed_and_reaches_nodes_shown_again()
    {
        using var s = new LayoutScene("""
            <node name="Column" width="200" height="300"><StackLayout/>
              <node name="Label" width="200"><FitContent/><TextLabel text="un" wrap="true"/></node>
              <node name="Late" shown="false" height="40"/>
              <node name="Other" height="20"/>
            </node>
            """);
        var counter = new CountingMeasure();
        // The counter is installed after the scene's first layout, so it sees only later
        // measuring. Resizing Other must move things without measuring the unchanged label again.
        s.Stage.TextMeasure = counter;
        s["Other"].Height = 25;
        LayoutPass.Run(s.Stage);
        LayoutPass.Run(s.Stage);
        Assert.Equal(0, counter.Calls);

        s["Label"].Get<TextLabel>()!.Text = "deux\ntrois";
        s["Late"].Show();
        // Rebuilding from the label also has to place its siblings: two lines of 20 make it 40
        // high, Late comes back at 40, and Other moves to 80. The text is measured just once for
        // all of this.
        s["Label"].RebuildLayoutNow();
        Assert.Equal(1, counter.Calls);
        Assert.Equal("0 0 200 40", s.Rect("Label"));
        Assert.Equal("0 40 100 40", s.Rect("Late"));
        Assert.Equal("0 80 100 25", s.Rect("Other"));
    }

    [Fact]
    public void A_cloned_node_keeps_its_layout_values()
    {
        // Sets values that differ from a plain node's, so a value that was not copied would show.
        using var s = new LayoutScene("""<node name="Holder"/><node name="Card" anchorX="Right" right="7" y="3" clip="true" width="40"/>""");
        var copy = s["Holder"].Instantiate(s["Card"]);
        Assert.Equal((HorizontalAnchor.Right, 7f, 3f, true), (copy.AnchorX, copy.Right, copy.Y, copy.Clip));
    }

    private sealed class CountingMeasure : ITextMeasure
    {
        public int Calls;

        /// <summary>
        /// The height depends only on the number of lines, 20 for each, so the expected rectangles
        /// need no real font. The width is a fixed 10.
        /// </summary>
        public Vector2 Measure(string text, float size, bool bold, float maxWidth)
        {
            Calls++;
            return new Vector2(10, 20 * text.Split('\n').Length);
        }
    }
}
