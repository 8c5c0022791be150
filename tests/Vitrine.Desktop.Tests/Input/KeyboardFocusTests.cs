/*
 * Sends key, character and pointer frames to an InputRouter and follows the keyboard focus through
 * Stage.Keyboard. Tabs presses Tab repeatedly and records the name reached after each press, so
 * the tests can compare whole sequences. The scene has four focusable controls in its background
 * and two hidden layers that tests show to cover some or all of them. The focus carries over from
 * one step to the next within a test, so the expected names depend on where the previous step
 * ended.
 */
using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Input;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Tests.Input;

/// <summary>The keyboard focus through the window's input path, without a window: Tab order, activation, layers, shortcuts.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    // "Paire" takes its clicks for a child, as a tile's favourite pair does; "Voile" is a viewer over the
    // whole screen, "Bulle" a card over the top row only.
    private const string Scene = """
        <node name="Fond" anchorX="Stretch" anchorY="Stretch"><Panel fill="#FFFFFF"/>
          <node name="Un" x="10" y="10" width="80" height="30"><Toggle/></node>
          <node name="Champ" x="100" y="10" width="120" height="30"><TextLabel/><InputBox/><Shortcut Keys="ctrl+F"/></node>
          <node name="Deux" x="230" y="10" width="80" height="30"><Toggle/></node>
          <node name="Paire" x="10" y="60" width="100" height="30"><OffClik REF="Cache" NameBTAction="Bouton"/>
            <node name="Bouton" anchorX="Stretch" anchorY="Stretch"><Panel fill="#DDDDDD"/></node>
          </node>
          <node name="Cache" x="10" y="100" width="50" height="20"/>
        </node>
        <node name="Bulle" shown="false" width="320" height="45"><Panel fill="#FFFFFF"/></node>
        <node name="Voile" shown="false" anchorX="Stretch" anchorY="Stretch"><Panel fill="#00000099"/><Viewer/>
          <node name="Dedans" x="100" y="100" width="80" height="30"><Toggle/></node>
        </node>
        """;

    private readonly HeadlessScene scene = new(Scene);
    private readonly InputRouter router;

    public KeyboardFocusTests() => router = new InputRouter(scene.Stage, new EditStates(), pdf: null, new FakeClipboard());

    public void Dispose() => scene.Dispose();

    private void Keys(params KeyStroke[] keys) => router.Handle(Frame(f => f.Keys.AddRange(keys)));

    private static InputFrame Frame(Action<InputFrame> fill)
    {
        var frame = new InputFrame();
        fill(frame);
        return frame;
    }

    /// <summary>
    /// "none" stands for no focused node, so that state can be compared like a name.
    /// </summary>
    private string Focus => scene.Stage.Keyboard.Node?.Name ?? "none";

    private List<string> Tabs(int count, bool shift = false)
    {
        var seen = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // One frame per Tab, so that the focus can be read after each move.
            Keys(new KeyStroke(KeyboardKey.Tab, Shift: shift));
            seen.Add(Focus);
        }
        return seen;
    }

    [Fact]
    public void Tab_and_shift_tab_go_through_the_controls_in_reading_order_round_the_ends_and_leaving_a_field_ends_its_edit()
    {
        var ended = new List<string>();
        scene.Part<InputBox>("Champ").EndEdited += text => ended.Add(text);

        Assert.Equal(new[] { "Un", "Champ" }, Tabs(2));
        router.Handle(Frame(f => f.Characters.AddRange("gaz".Select(c => (int)c))));
        // From Champ the order runs on to Deux and Paire, then wraps to Un; going backwards from
        // Un wraps to Paire first. Cache takes no clicks and is not a stop.
        Assert.Equal(new[] { "Deux", "Paire", "Un" }, Tabs(3));
        Assert.Equal(new[] { "Paire", "Deux", "Champ" }, Tabs(3, shift: true));

        // One entry only: leaving Champ ended its edit, and coming back to it has started another
        // that is still open.
        Assert.Equal(new[] { "gaz" }, ended);
        Assert.Same(scene.Part<InputBox>("Champ"), scene.Stage.FocusedInput);
        Assert.True(scene.Stage.Keyboard.RingShown);
    }

    [Fact]
    public void Enter_and_space_click_the_focused_control_through_the_tree()
    {
        Tabs(1);
        Keys(new KeyStroke(KeyboardKey.Enter));
        Assert.True(scene.Part<Toggle>("Un").IsOn);
        Keys(new KeyStroke(KeyboardKey.Space));
        Assert.False(scene.Part<Toggle>("Un").IsOn);

        // Three more Tabs from Un pass Champ and Deux and stop on Paire.
        Tabs(3);
        Keys(new KeyStroke(KeyboardKey.Enter));
        Assert.False(scene["Cache"].ActiveSelf); // the click's hit node was the child its handler waits for
    }

    [Fact]
    public void A_panel_drawn_over_controls_takes_them_out_of_the_order_and_a_whole_screen_one_keeps_the_keys_inside_it()
    {
        scene["Bulle"].Show();
        // Bulle covers x 0 to 320 and y 0 to 45, which hides Un, Champ and Deux. Paire, at y 60,
        // is the only stop left, so the second Tab comes round to it again.
        Assert.Equal(new[] { "Paire", "Paire" }, Tabs(2));
        scene["Bulle"].Hide();

        scene["Voile"].Show();
        // The focus was on Paire, now under the veil; Tab must go to the one control inside the
        // veil and stay there.
        Assert.Equal(new[] { "Dedans", "Dedans" }, Tabs(2));
        Keys(new KeyStroke(KeyboardKey.Space));
        Assert.True(scene.Part<Toggle>("Dedans").IsOn);

        Keys(new KeyStroke(KeyboardKey.Escape));
        Assert.False(scene["Voile"].ActiveSelf);
        // Closing the veil takes the focused Dedans away with it, so no node has the focus and the
        // next Tab starts again from Un.
        Assert.Equal("none", Focus);
        Assert.Equal(new[] { "Un" }, Tabs(1));
    }

    [Fact]
    public void Ctrl_f_goes_to_the_field_from_anywhere_and_a_click_focuses_what_it_reaches_without_the_ring()
    {
        // The click needs a real position, and ScreenRect is filled in by layout.
        LayoutPass.Run(scene.Stage);
        var un = scene["Un"].ScreenRect.Center;
        router.Handle(new InputFrame { Pointer = un, Buttons = { PointerAction.Press, PointerAction.Release } });
        Assert.Equal("Un", Focus);
        Assert.False(scene.Stage.Keyboard.RingShown);

        scene.Part<InputBox>("Champ").SetText("bois");
        // The Shortcut on Champ answers although Un has the focus. Unlike the click above, this
        // move by keyboard shows the ring.
        Keys(new KeyStroke(KeyboardKey.F, Ctrl: true));
        Assert.Equal("Champ", Focus);
        Assert.True(scene.Stage.Keyboard.RingShown);
        router.Handle(Frame(f => f.Characters.AddRange("fioul".Select(c => (int)c))));
        Assert.Equal("fioul", scene.Part<InputBox>("Champ").Text); // the text was selected, typing replaced it

        // This point is over the bare background, clear of the controls, so the click takes the
        // focus away.
        router.Handle(new InputFrame { Pointer = new Vector2(390, 290), Buttons = { PointerAction.Press, PointerAction.Release } });
        Assert.Equal("none", Focus);
    }
}
