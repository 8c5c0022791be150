using System.Numerics;
using Vitrine.Desktop.Pdf;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Input;

/// <summary>
/// Turns a frame of input into what the tree understands. A click needs a press and a release on the same
/// node (taken in order, so both inside one frame still count), and is also told to the nodes under it that
/// let clicks through; moving past <see cref="DragDistance"/> with
/// the button down drags the scroll view, document or zoomed picture under the press instead. A slider follows
/// the pointer from the press to the release, and so does a scroll bar pressed on its strip. The wheel scrolls what is under the pointer (Ctrl zooms a document;
/// a picture zooms without it). A press in an input box focuses it with the caret where it was pressed, and
/// moving with the button down selects from there. A click focuses the control it reaches. Keys move and use the
/// focus (<see cref="FocusKeys"/>) and edit the focused input box; Escape closes the topmost viewer; without a
/// focused box, "+" and "-" zoom the topmost viewer's picture, and without any focus the space bar pauses or
/// resumes its video.
/// </summary>
public sealed class InputRouter(Stage stage, EditStates editors, IPdfViews? pdf, IClipboard clipboard, ICaretPlacement? carets = null)
{
    public const float DragDistance = 8, WheelStep = 60, WheelZoom = 1.1f;

    private UiNode? pressed;
    private Slider? held;
    private ThumbDrag? thumb;
    private InputBox? selecting;
    private Vector2 pressAt, lastPointer;
    private bool dragging;
    private readonly FocusKeys focusKeys = new(stage, editors);

    /// <summary>Whether the last frame held any input, for the frame rate.</summary>
    public bool Active { get; private set; }

    public void Handle(InputFrame frame)
    {
        using var _ = stage.Tasks.Enter();
        Active = !frame.IsEmpty || frame.Pointer != lastPointer || pressed is not null;
        if (pressed is not null) Drag(frame.Pointer);
        lastPointer = frame.Pointer;
        foreach (var action in frame.Buttons)
            if (action == PointerAction.Press) Press(frame.Pointer);
            else Release(frame.Pointer);
        if (frame.Wheel != Vector2.Zero) Wheel(frame.Pointer, frame.Wheel, frame.Ctrl, frame.Shift);
        new KeyboardEditing(stage, editors, clipboard).Type(frame.Characters.Where(c => !ZoomByKey(c) && !PauseByKey(c)).ToList());
        foreach (var key in frame.Keys) Key(key);
    }

    private void Press(Vector2 at)
    {
        pressed = HitTest.Find(stage, at);
        pressAt = lastPointer = at;
        dragging = false;
        if (pressed?.Get<InputBox>() is { } box)
        {
            PressInBox(box, at);
            return;
        }
        held = pressed?.Get<Slider>();
        held?.Press(Slider.ValueAt(pressed!.ScreenRect, at.X));
        if (held is null) thumb = ThumbDrag.Start(pressed, at);
    }

    private void Release(Vector2 at)
    {
        held?.Release();
        held = null;
        if (!dragging && thumb is null && selecting is null)
        {
            var hit = HitTest.Find(stage, at);
            var through = HitTest.ThroughAt(stage, at); // before the click changes the screen
            Click(hit == pressed ? hit : null);
            foreach (var node in through.Where(node => node.IsShownInTree)) stage.Click(node);
        }
        (pressed, dragging, thumb, selecting) = (null, false, null, null);
    }

    /// <summary>The press is the box's click (it takes the focus at once), and the caret goes where it was pressed.</summary>
    private void PressInBox(InputBox box, Vector2 at)
    {
        bool wasFocused = box.Focused;
        Click(box.Node);
        if (stage.FocusedInput != box) return;
        editors.Of(box).MoveTo(box.Text, carets?.IndexAt(box, at.X, wasFocused) ?? box.Text.Length, false);
        selecting = box;
    }

    /// <summary>Touch-like: the content follows the pointer once it has moved far enough from the press.</summary>
    private void Drag(Vector2 at)
    {
        if (selecting is not null)
        {
            if (carets is not null && stage.FocusedInput == selecting)
                editors.Of(selecting).MoveTo(selecting.Text, carets.IndexAt(selecting, at.X, true), true);
            return;
        }
        if (held is not null)
        {
            held.Drag(Slider.ValueAt(held.Node.ScreenRect, at.X));
            return;
        }
        if (thumb is not null)
        {
            thumb.Move(at);
            return;
        }
        if (!dragging && Vector2.Distance(at, pressAt) < DragDistance) return;
        var delta = at - (dragging ? lastPointer : pressAt);
        dragging = true;
        Move(pressed, -delta, view => view.ScrollBy(-delta.Y), (zoom, _) => zoom.DragBy(delta));
    }

    private void Wheel(Vector2 at, Vector2 wheel, bool ctrl, bool shift)
    {
        var delta = shift ? new Vector2(-wheel.Y, 0) * WheelStep : -wheel * WheelStep;
        Move(HitTest.Find(stage, at), delta,
            view =>
            {
                if (ctrl) view.ZoomBy(MathF.Pow(WheelZoom, wheel.Y), at);
                else view.ScrollBy(delta.Y);
            },
            (zoom, node) => zoom.ZoomBy(MathF.Pow(PictureZoom.Step, wheel.Y), at - node.ScreenRect.Position));
    }

    /// <summary>
    /// Gives a drag or the wheel to the nearest node from <paramref name="from"/> up that takes it: a shown
    /// document, a zoomable picture, or a scroll view that can still move by <paramref name="scroll"/>.
    /// </summary>
    private void Move(UiNode? from, Vector2 scroll, Action<PdfDocumentView> document, Action<PictureZoom, UiNode> picture)
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            if (node.Get<PdfPanel>() is { } panel && pdf?.ViewOf(panel) is { } view)
            {
                document(view);
                return;
            }
            if (node.Get<PictureZoom>() is { } zoom)
            {
                picture(zoom, node);
                return;
            }
            if (node.Get<ScrollView>() is { } area && area.ScrollBy(scroll)) return;
        }
    }

    /// <summary>
    /// Delivers the click. A click away from the focused box ends its edit first, so that what the end of
    /// the edit does (the search runs, a panel opens) comes before the handlers of the click that ended it.
    /// Unless the click sent the focus to an input box, the control it reached takes the focus, without the ring.
    /// </summary>
    private void Click(UiNode? hit)
    {
        var before = stage.FocusedInput;
        bool leaving = before is not null && (hit is null || !IsWithin(hit, before.Node));
        if (leaving)
        {
            stage.Focus(null);
            before!.EndEdit();
        }
        if (hit is not null) stage.Click(hit);
        // A handler inside the box may have sent the focus elsewhere.
        if (!leaving && before is not null && stage.FocusedInput != before) before.EndEdit();
        if (stage.FocusedInput is { } box && box != before) editors.Of(box).MoveTo(box.Text, box.Text.Length, false);
        else if (stage.FocusedInput is null) stage.Keyboard.Set(hit is { IsShownInTree: true } ? KeyboardFocus.ControlOf(hit) : null);
    }

    private void Key(KeyStroke key)
    {
        if (key.Key != Raylib_cs.KeyboardKey.Escape && focusKeys.Handle(key)) return;
        switch (key.Key)
        {
            case Raylib_cs.KeyboardKey.Escape: ViewerCloser.CloseTopmost(stage); break;
            case Raylib_cs.KeyboardKey.PageDown or Raylib_cs.KeyboardKey.PageUp when stage.FocusedInput is null:
                TurnPage(key.Key == Raylib_cs.KeyboardKey.PageDown);
                break;
            default: new KeyboardEditing(stage, editors, clipboard).Key(key); break;
        }
    }

    private void TurnPage(bool forward)
    {
        if (InTopmostViewer<PdfPanel>() is not { } panel) return;
        if (forward) panel.NextPage();
        else panel.PreviousPage();
    }

    /// <summary>Whether the typed character zoomed a picture ("+" in, "-" or "−" out).</summary>
    private bool ZoomByKey(int character)
    {
        if (stage.FocusedInput is not null || character is not ('+' or '-' or '−')) return false;
        if (InTopmostViewer<PictureZoom>() is not { } zoom) return false;
        if (character == '+') zoom.ZoomIn();
        else zoom.ZoomOut();
        return true;
    }

    /// <summary>Whether the typed character was a space that paused or resumed the video of the topmost viewer.</summary>
    private bool PauseByKey(int character)
    {
        if (character != ' ' || stage.Keyboard.Reachable is not null || InTopmostViewer<VideoPanel>() is not { } video) return false;
        video.TogglePause();
        return true;
    }

    /// <summary>The part on the topmost viewer or on its first shown descendant that carries one.</summary>
    private T? InTopmostViewer<T>() where T : class
    {
        if (ViewerCloser.Topmost(stage.Root) is not { } viewer) return null;
        return viewer.Get<T>() ?? Descendants(viewer).Select(n => n.Get<T>()).FirstOrDefault(p => p is not null);
    }

    private static IEnumerable<UiNode> Descendants(UiNode node) =>
        node.BuiltChildren.Where(c => c.ActiveSelf).SelectMany(c => Descendants(c).Prepend(c));

    private static bool IsWithin(UiNode node, UiNode ancestor) => node == ancestor || node.IsDescendantOf(ancestor);
}
