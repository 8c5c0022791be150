using Raylib_cs;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Input;

/// <summary>
/// The keys that move and use the keyboard focus, which the stage keeps: Tab and Shift+Tab move it through the
/// controls, Enter or Space activates a focused control (in an input box Enter submits and Space types instead),
/// Ctrl with a key goes to the control whose shortcut it is (Ctrl+F). Leaving an input box ends its edit; an
/// input box entered from the keyboard has its text selected, so that typing replaces it.
/// </summary>
public sealed class FocusKeys(Stage stage, EditStates editors)
{
    /// <summary>Whether the key was one of these.</summary>
    public bool Handle(KeyStroke key)
    {
        switch (key.Key)
        {
            case KeyboardKey.Tab:
                stage.Keyboard.Move(key.Shift ? -1 : 1, Leave());
                SelectText();
                return true;
            case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space when stage.FocusedInput is null:
                return stage.Keyboard.Activate();
        }
        if (!key.Ctrl || stage.Keyboard.ShortcutTarget("ctrl+" + key.Key) is not { } target) return false;
        if (target != stage.Keyboard.Node)
        {
            Leave();
            stage.Keyboard.Enter(target);
        }
        SelectText();
        return true;
    }

    /// <summary>Ends the edit of the focused box, if any; returns the control that had the focus.</summary>
    private UiNode? Leave()
    {
        var focused = stage.Keyboard.Node;
        if (stage.FocusedInput is { } box)
        {
            stage.Focus(null);
            box.EndEdit();
        }
        return focused;
    }

    private void SelectText()
    {
        if (stage.FocusedInput is { } box) editors.Of(box).SelectAll(box.Text);
    }
}
