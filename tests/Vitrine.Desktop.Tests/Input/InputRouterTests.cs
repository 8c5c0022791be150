/*
 * Feeds hand-made InputFrame objects to an InputRouter and checks what they do to the nodes of one
 * shared scene layout: toggles, a scrolling list, two input boxes and two viewers. The helpers
 * Click, Type and Keys each send a single frame, while drags and split clicks are spelled out
 * frame by frame with Frame. Positions come from ScreenRect, so a layout pass must run before a
 * node's centre is read, which Centre takes care of. Each test gets a fresh scene, clipboard and
 * router.
 */
using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Input;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Tests.Input;

public sealed class InputRouterTests : IDisposable
{
    /// <summary>
    /// The rows add up to 180 in a list 100 high, so the list can scroll by 80 at most. The scroll
    /// tests rely on these numbers.
    /// </summary>
    private const string Scene = """
        <node name="First" width="100" height="40"><Panel fill="#FFFFFF"/><Toggle/></node>
        <node name="Second" x="120" width="100" height="40"><Toggle/></node>
        <node name="List" y="50" width="200" height="100"><ScrollView/><StackLayout/>
          <node name="Row1" anchorX="Stretch" height="60"><Toggle/></node>
          <node name="Row2" anchorX="Stretch" height="60"><Toggle/></node>
          <node name="Row3" anchorX="Stretch" height="60"><Toggle/></node>
        </node>
        <node name="Mail" x="220" y="50" width="150" height="30"><TextLabel/><InputBox/></node>
        <node name="Code" x="220" y="90" width="150" height="30"><TextLabel/><InputBox Password="true"/></node>
        <node name="Gallery" y="200" width="100" height="100"><Viewer/><Panel fill="#00000099"/></node>
        <node name="Reader" x="120" y="200" width="100" height="100"><PdfPanel/></node>
        """;

    private readonly HeadlessScene scene = new(Scene);
    private readonly FakeClipboard clipboard = new();
    private readonly InputRouter router;

    /// <summary>
    /// Field initialisers run before this body, so the scene and clipboard already exist. The
    /// router holds the same clipboard object that the tests read and write.
    /// </summary>
    public InputRouterTests() => router = new InputRouter(scene.Stage, new EditStates(), pdf: null, clipboard);

    public void Dispose() => scene.Dispose();

    private Vector2 Centre(string name)
    {
        // ScreenRect is a result of layout, so it is refreshed first; after a scroll the same row
        // has another centre.
        LayoutPass.Run(scene.Stage);
        return scene[name].ScreenRect.Center;
    }

    private void Frame(Vector2 at, params PointerAction[] buttons) => Frame(at, f => f.Buttons.AddRange(buttons));

    private void Frame(Vector2 at, Action<InputFrame> fill)
    {
        var frame = new InputFrame { Pointer = at };
        fill(frame);
        router.Handle(frame);
    }

    private void Click(string name) => Frame(Centre(name), PointerAction.Press, PointerAction.Release);

    /// <summary>
    /// Runes give whole code points, not UTF-16 halves, one entry per character typed. The pointer
    /// at zero lies over First, but a frame without buttons clicks nothing.
    /// </summary>
    private void Type(string text) => Frame(Vector2.Zero, f => f.Characters.AddRange(text.EnumerateRunes().Select(r => r.Value)));

    private void Keys(params KeyStroke[] keys) => Frame(Vector2.Zero, f => f.Keys.AddRange(keys));

    private bool IsOn(string name) => scene.Part<Toggle>(name).IsOn;

    [Fact]
    public void A_click_needs_its_press_and_release_on_one_node_even_inside_a_single_frame()
    {
        Click("First");
        Assert.True(IsOn("First"));

        // A press on one node and a release on another must click neither: First was on already
        // and would turn off if it took the release.
        Frame(Centre("Second"), PointerAction.Press);
        Frame(Centre("First"), PointerAction.Release);
        Assert.False(IsOn("Second"));
        Assert.True(IsOn("First"));

        Frame(Centre("Second"), PointerAction.Press);
        Frame(Centre("Second"), PointerAction.Release);
        Assert.True(IsOn("Second"));
    }

    [Fact]
    public void Dragging_scrolls_the_view_like_a_finger_and_clicks_nothing()
    {
        // Taken once, since the row moves with the content while the drag goes on.
        var start = Centre("Row1");
        Frame(start, PointerAction.Press);
        // The pointer climbs 8 a frame, 40 in all, and the content follows it, so the offset grows
        // to 40. The last step, at y 40, is above the list's top at 50, and the drag still counts
        // there.
        for (int step = 1; step <= 5; step++) Frame(start - new Vector2(0, 8 * step));
        Frame(start - new Vector2(0, 40), PointerAction.Release);
        Assert.Equal(new Vector2(0, 40), scene.Part<ScrollView>("List").Offset);
        Assert.False(IsOn("Row1") || IsOn("Row2"));
    }

    [Fact]
    public void The_scroll_bar_follows_the_pointer_from_where_it_was_taken_and_a_press_beside_its_thumb_jumps()
    {
        // List: 100 high over 180 of rows, so the thumb is 53.3 of a 96 track and travels 42.7 for 80 of offset.
        var list = scene.Part<ScrollView>("List");
        // Called only for its layout pass; the positions below are written out by hand.
        Centre("List");
        var onThumb = new Vector2(196, 60);
        Frame(onThumb, PointerAction.Press);
        // Half of the thumb's 42.7 of travel gives half of the 80 of offset, hence 40.
        Frame(onThumb + new Vector2(0, 42.667f / 2));
        Assert.Equal(40, list.Offset.Y, 0.1);
        // The pointer is now well off the bar and far below the list: the thumb stays held and the
        // offset stops at its limit of 80.
        Frame(onThumb + new Vector2(-30, 200));
        Frame(onThumb + new Vector2(-30, 200), PointerAction.Release);
        Assert.Equal(80, list.Offset.Y, 0.1);

        // With the offset at 80 the thumb is at the bottom of its track, so y 55 falls on the
        // track above it and the press alone brings the list back to 0.
        Frame(new Vector2(196, 55), PointerAction.Press);
        Assert.Equal(0, list.Offset.Y, 0.1);
        Frame(new Vector2(196, 55), PointerAction.Release);
        Assert.False(IsOn("Row1") || IsOn("Row2") || IsOn("Row3"));
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_content()
    {
        var scroll = scene.Part<ScrollView>("List");
        Frame(Centre("First"), f => f.Wheel = new Vector2(0, -1));
        Assert.Equal(Vector2.Zero, scroll.Offset);
        Frame(Centre("List"), f => f.Wheel = new Vector2(0, -1));
        Assert.Equal(new Vector2(0, InputRouter.WheelStep), scroll.Offset);
        // A second full step would pass the end of the content, so the offset stops at 180 - 100 =
        // 80.
        Frame(Centre("List"), f => f.Wheel = new Vector2(0, -1));
        Assert.Equal(new Vector2(0, 80), scroll.Offset);
    }

    [Fact]
    public void Typing_edits_the_focused_box_with_selection_clipboard_and_enter()
    {
        var mail = scene.Part<InputBox>("Mail");
        var ended = new List<string>();
        mail.EndEdited += t => ended.Add("end " + t);
        mail.Submitted += t => ended.Add("submit " + t);
        // No box has the focus yet, so this text must be dropped; the exact comparison below would
        // show it otherwise.
        Type("ignoré");
        Click("Mail");
        Type("Données à jour 12,50 €");
        Assert.Equal("Données à jour 12,50 €", scene.Part<TextLabel>("Mail").Text);

        // Shift+Left twice selects " €" and Backspace removes it. Home and Delete then take off
        // the "D", and two Rights put the caret after "on", where the "ô" goes in.
        Keys(new KeyStroke(KeyboardKey.Left, Shift: true), new KeyStroke(KeyboardKey.Left, Shift: true), new(KeyboardKey.Backspace));
        Keys(new(KeyboardKey.Home), new(KeyboardKey.Delete), new(KeyboardKey.Right), new(KeyboardKey.Right));
        Type("ô");
        Assert.Equal("onônées à jour 12,50", mail.Text);

        // End drops the selection after the copy, so the later paste is added at the end instead
        // of replacing everything.
        Keys(new(KeyboardKey.A, Ctrl: true), new(KeyboardKey.C, Ctrl: true), new(KeyboardKey.End));
        Assert.Equal("onônées à jour 12,50", clipboard.Text);
        // The line break checks that pasting into this box turns it into a space.
        clipboard.Text = " 0\n€";
        Keys(new(KeyboardKey.V, Ctrl: true), new(KeyboardKey.Enter));
        // The order is part of the check: Enter ends the edit first, then submits, and the box
        // gives up the focus.
        Assert.Equal(new[] { "end onônées à jour 12,50 0 €", "submit onônées à jour 12,50 0 €" }, ended);
        Assert.Null(scene.Stage.FocusedInput);
    }

    [Fact]
    public void Tab_moves_to_the_next_box_and_focus_leaving_ends_the_edit_without_a_submit()
    {
        var mail = scene.Part<InputBox>("Mail");
        var code = scene.Part<InputBox>("Code");
        var ended = new List<string>();
        mail.EndEdited += t => ended.Add("mail " + t);
        code.EndEdited += t => ended.Add("code " + t);
        mail.Submitted += t => ended.Add("submitted " + t);
        code.Submitted += t => ended.Add("submitted " + t);
        Click("Mail");
        Type("a@b.fr");
        Keys(new KeyStroke(KeyboardKey.Tab));
        Assert.Same(code, scene.Stage.FocusedInput);
        Type("1234");
        // Only the label is masked; EndEdited still hands over the real "1234" below.
        Assert.Equal("••••", scene.Part<TextLabel>("Code").Text);
        Click("First");
        Assert.Null(scene.Stage.FocusedInput);
        Assert.Equal(new[] { "mail a@b.fr", "code 1234" }, ended);
    }

    [Fact]
    public void A_click_away_from_the_focused_box_ends_its_edit_before_the_click_reaches_its_target()
    {
        var mail = scene.Part<InputBox>("Mail");
        // Stays null if EndEdited never fires, and Assert.False fails on null, so the test needs
        // both the event and a First that was still off when it came.
        bool? targetClickedFirst = null;
        mail.EndEdited += _ => targetClickedFirst = IsOn("First");
        Click("Mail");
        Type("chaud");

        Click("First");

        Assert.False(targetClickedFirst);
        Assert.True(IsOn("First"));
        Assert.Null(scene.Stage.FocusedInput);
    }

    [Fact]
    public void Escape_closes_the_topmost_viewer_first_and_only_viewers()
    {
        var reader = scene.Part<PdfPanel>("Reader");
        reader.OpenFile("notice.pdf");
        Keys(new KeyStroke(KeyboardKey.Escape));
        Assert.False(scene["Reader"].ActiveSelf);
        Assert.Null(reader.Source);
        Assert.True(scene["Gallery"].ActiveSelf);

        Keys(new KeyStroke(KeyboardKey.Escape));
        // With both viewers closed by now, this third Escape has nothing to close and must leave
        // the ordinary nodes active.
        Keys(new KeyStroke(KeyboardKey.Escape));
        Assert.False(scene["Gallery"].ActiveSelf);
        Assert.True(scene["First"].ActiveSelf && scene["List"].ActiveSelf);
    }
}
