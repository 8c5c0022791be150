using System.Numerics;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// The control that keys act on, and the order Tab moves in.
/// <list type="bullet">
/// <item>A control is a shown node that carries a click handler (a button, a toggle, an input box, a script
///   that takes clicks) and is not faded out; the order is the tree's reading order, the one it is drawn in.</item>
/// <item>Only the controls the pointer could reach take part: a filled panel drawn over controls stops the
///   pointer, so it takes them out of the order; one that covers the whole screen (a viewer's backdrop, the
///   sign-in mask) takes out everything drawn before it, which leaves the topmost layer's controls.</item>
/// <item>Activating a control is a click on it, delivered through the tree like the pointer's: its hit node is
///   what the pointer would hit at the control's centre, within the control.</item>
/// <item>A focused node that is hidden or destroyed loses the focus. The ring shows for focus moved by keys,
///   not for a click.</item>
/// </list>
/// </summary>
public sealed class KeyboardFocus(Stage stage)
{
    private UiNode? node;

    /// <summary>The focused control, if it is still shown.</summary>
    public UiNode? Node
    {
        get
        {
            if (node is { IsDestroyed: true } or { IsShownInTree: false }) Set(null);
            return node;
        }
    }

    /// <summary>Whether the program should draw the ring around <see cref="Node"/>.</summary>
    public bool RingShown => ringWanted && Node is not null;

    private bool ringWanted;

    public void Set(UiNode? target, bool ring = false)
    {
        if (node?.Get<ITextEntry>() is { } before && node != target) before.Focused = false;
        node = target;
        ringWanted = ring;
        if (target?.Get<ITextEntry>() is { } box) box.Focused = true;
    }

    public static bool IsControl(UiNode candidate) => candidate.Components.Any(c => c is IClickHandler);

    /// <summary>The control a hit node belongs to: itself or its nearest ancestor that is one.</summary>
    public static UiNode? ControlOf(UiNode? hit)
    {
        for (var at = hit; at is not null; at = at.Parent)
            if (IsControl(at)) return at;
        return null;
    }

    /// <summary>The controls the pointer could reach, in reading order.</summary>
    public List<UiNode> Controls()
    {
        LayoutPass.Run(stage);
        var found = new List<(UiNode Control, LayoutRect Seen)>();
        var screen = new LayoutRect(0, 0, stage.ScreenWidth, stage.ScreenHeight);
        Collect(stage.Root, Vector2.Zero, screen, found);
        return found.ConvertAll(f => f.Control);
    }

    /// <summary>
    /// Tab (+1) or Shift+Tab (-1): the next control after <paramref name="from"/> (the focused one by default),
    /// round the end; from none, the first or the last. An input box is entered by a click, as the pointer
    /// enters it. The control is scrolled into view.
    /// </summary>
    public void Move(int direction, UiNode? from = null)
    {
        from ??= Node;
        var controls = Controls();
        if (controls.Count == 0) return;
        int at = from is null ? -1 : controls.IndexOf(from);
        int next = at < 0 ? (direction > 0 ? 0 : controls.Count - 1) : (at + direction + controls.Count) % controls.Count;
        Enter(controls[next]);
    }

    /// <summary>The focused control while it is in the topmost layer (a viewer opened over it leaves it out of reach).</summary>
    public UiNode? Reachable => Node is { } control && Controls().Contains(control) ? control : null;

    /// <summary>Enter or Space on the focused control: a click on it.</summary>
    public bool Activate()
    {
        if (Reachable is not { } control) return false;
        stage.Click(HitWithin(control) ?? control);
        return true;
    }

    /// <summary>The control of the topmost layer whose <see cref="Shortcut"/> names these keys.</summary>
    public UiNode? ShortcutTarget(string keys) => Controls().FirstOrDefault(c => c.Get<Shortcut>() is { } s && s.Matches(keys));

    /// <summary>Focuses a control from the keyboard, with its ring.</summary>
    public void Enter(UiNode control)
    {
        ScrollView.Reveal(control);
        if (control.Get<ITextEntry>() is not null) stage.Click(control);
        Set(control, ring: true);
    }

    /// <summary>
    /// Walks the shown tree in drawing order. A filled panel drawn over controls takes them out (not its own
    /// ancestors): all of them when it covers the screen, else those it covers as far as they can be seen (a
    /// control scrolled out of its view by the part of the view that shows).
    /// </summary>
    private static void Collect(UiNode at, Vector2 origin, LayoutRect clip, List<(UiNode Control, LayoutRect Seen)> found)
    {
        if (!at.ActiveSelf || at.Get<FadeGroup>() is { Alpha: <= 0 }) return; // not drawn, so not for the keyboard
        var rect = at.LayoutRect.Offset(origin);
        if (at.Components.Any(c => c.Covers)) Cover(at, rect, found);
        var seen = rect.Intersect(clip);
        if (IsControl(at)) found.Add((at, seen.IsEmpty ? clip : seen));
        if (at.ClipsChildren) clip = seen;
        var childOrigin = rect.Position - at.ScrollOffset;
        foreach (var child in at.BuiltChildren) Collect(child, childOrigin, clip, found);
    }

    private static void Cover(UiNode panel, LayoutRect rect, List<(UiNode Control, LayoutRect Seen)> found)
    {
        var screen = new LayoutRect(0, 0, panel.Stage!.ScreenWidth, panel.Stage.ScreenHeight);
        bool whole = Within(screen, rect);
        found.RemoveAll(f => (whole || Within(f.Seen, rect)) && !panel.IsDescendantOf(f.Control));
    }

    private static bool Within(LayoutRect inner, LayoutRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    /// <summary>What a click at the control's centre would hit inside it, leaving out the controls nested in it.</summary>
    private static UiNode? HitWithin(UiNode control) => Innermost(control, control.ScreenRect.Center, control);

    private static UiNode? Innermost(UiNode at, Vector2 point, UiNode control)
    {
        if (!at.ActiveSelf || (at != control && IsControl(at))) return null;
        var children = at.BuiltChildren;
        for (int i = children.Count - 1; i >= 0; i--)
            if (Innermost(children[i], point, control) is { } hit) return hit;
        return HitTest.TakesHits(at) && at.ScreenRect.Contains(point) ? at : null;
    }
}
