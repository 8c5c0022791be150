/*
 * Applies typed characters and key strokes to the input box that has the focus, and does nothing
 * when none has it. The text stays in the box, the caret and selection in its editor, so an
 * instance keeps no edit state and can be made anew for each call. For an edit, the editor returns
 * the new text and moves its own caret, then Replace hands that text to the box.
 */
using Raylib_cs;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Input;

/// <summary>
/// Keys and typed characters for the focused input box: Backspace, Delete, arrows, Home, End (Shift
/// selects), Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V, Enter submits (ending the edit).
/// </summary>
public sealed class KeyboardEditing(Stage stage, EditStates editors, IClipboard clipboard)
{
    public void Type(IReadOnlyList<int> characters)
    {
        if (characters.Count == 0 || stage.FocusedInput is not { } box) return;
        // Control codes are dropped. A code point above 0xFFFF becomes two chars, so the caret
        // advances by two.
        var typed = string.Concat(characters.Where(c => c >= 0x20 && c != 0x7F).Select(char.ConvertFromUtf32));
        if (typed.Length > 0) Replace(box, editors.Of(box).Insert(box.Text, typed));
    }

    public void Key(KeyStroke key)
    {
        if (stage.FocusedInput is not { } box) return;
        var editor = editors.Of(box);
        var text = box.Text;
        switch (key.Key)
        {
            case KeyboardKey.Backspace: Replace(box, editor.Backspace(text)); break;
            case KeyboardKey.Delete: Replace(box, editor.Delete(text)); break;
            case KeyboardKey.Left: editor.Step(text, -1, key.Shift); break;
            case KeyboardKey.Right: editor.Step(text, +1, key.Shift); break;
            case KeyboardKey.Home: editor.MoveTo(text, 0, key.Shift); break;
            case KeyboardKey.End: editor.MoveTo(text, text.Length, key.Shift); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                // The focus is cleared first, so that a focus set during the submit is not lost.
                stage.Focus(null);
                box.Submit();
                break;
            case KeyboardKey.A when key.Ctrl: editor.SelectAll(text); break;
            case KeyboardKey.C when key.Ctrl && !box.Password && editor.HasSelection: clipboard.Text = editor.Selected(text); break;
            case KeyboardKey.X when key.Ctrl && !box.Password && editor.HasSelection:
                // Copied before the edit, because Insert collapses the selection.
                clipboard.Text = editor.Selected(text);
                Replace(box, editor.Insert(text, ""));
                break;
            case KeyboardKey.V when key.Ctrl: Paste(box, editor, text); break;
        }
    }

    /// <summary>A pasted line break would end a one-line field: line breaks become spaces.</summary>
    private void Paste(InputBox box, TextEditor editor, string text)
    {
        // The pair is replaced first, so "a\r\nb" gets one space, not two.
        var pasted = clipboard.Text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        if (pasted.Length > 0) Replace(box, editor.Insert(text, pasted));
    }

    private static void Replace(InputBox box, string text)
    {
        // Backspace at index 0 with no selection returns the same text, and the box is then left
        // alone.
        if (text != box.Text) box.SetText(text);
    }
}
