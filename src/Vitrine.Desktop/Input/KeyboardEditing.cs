/*
 * Turns typed characters and key strokes into edits of the focused input box. Type and Key both
 * start at Focused, which also clears the focus of a box no longer shown. The box holds the text,
 * its TextEditor only the caret and selection: an edit takes the current text, moves the caret and
 * returns the new text, which Replace writes back. Tab instead walks the node tree for a
 * neighbouring box.
 */
using Raylib_cs;
using Vitrine.Platform;
using Vitrine.Platform.Layout;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Input;

/// <summary>
/// Keys and typed characters for the focused input box: Backspace, Delete, arrows, Home, End (Shift
/// selects), Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V, Enter submits (ending the edit), Tab ends the edit and moves to the next box.
/// </summary>
public sealed class KeyboardEditing(Stage stage, EditStates editors, IClipboard clipboard)
{
    public void Type(IReadOnlyList<int> characters)
    {
        if (characters.Count == 0 || Focused() is not { } box) return;
        var typed = string.Concat(characters.Where(c => c >= 0x20 && c != 0x7F).Select(char.ConvertFromUtf32));
        // Inserting an empty string would still delete the selection, so input of control codes
        // alone stops here.
        if (typed.Length > 0) Replace(box, editors.Of(box).Insert(box.Text, typed));
    }

    public void Key(KeyStroke key)
    {
        if (Focused() is not { } box) return;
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
                stage.Focus(null);
                box.Submit();
                break;
            case KeyboardKey.Tab: MoveFocus(box, key.Shift ? -1 : 1); break;
            case KeyboardKey.A when key.Ctrl: editor.SelectAll(text); break;
            case KeyboardKey.C when key.Ctrl && !box.Password && editor.HasSelection: clipboard.Text = editor.Selected(text); break;
            case KeyboardKey.X when key.Ctrl && !box.Password && editor.HasSelection:
                // Copied before Insert, which collapses the selection; inserting nothing then
                // removes the selected range.
                clipboard.Text = editor.Selected(text);
                Replace(box, editor.Insert(text, ""));
                break;
            case KeyboardKey.V when key.Ctrl: Paste(box, editor, text); break;
        }
    }

    /// <summary>The focused box, if it is still shown (a box hidden while focused loses the focus).</summary>
    private InputBox? Focused()
    {
        var box = stage.FocusedInput;
        if (box is null || box.Node.IsShownInTree) return box;
        stage.Focus(null);
        return null;
    }

    /// <summary>A pasted line break would end a one-line field: line breaks become spaces.</summary>
    private void Paste(InputBox box, TextEditor editor, string text)
    {
        // The pair is replaced first so that it gives one space, not two.
        var pasted = clipboard.Text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        if (pasted.Length > 0) Replace(box, editor.Insert(text, pasted));
    }

    private static void Replace(InputBox box, string text)
    {
        // Backspace at the start with nothing selected returns the same text, so SetText is not
        // called.
        if (text != box.Text) box.SetText(text);
    }

    private void Leave(InputBox box)
    {
        stage.Focus(null);
        box.EndEdit();
    }

    private void MoveFocus(InputBox box, int direction)
    {
        var boxes = new List<InputBox>();
        // Collected before Leave, so the order holds even if ending the edit changes the tree.
        Collect(stage.Root, boxes);
        Leave(box);
        int at = boxes.IndexOf(box);
        // A box the walk did not reach has no neighbour, and the focus stays cleared.
        if (boxes.Count == 0 || at < 0) return;
        // Adding the count keeps the index from going negative: with three boxes, Shift+Tab on the
        // first gives (0 - 1 + 3) % 3 = 2, the last.
        var next = boxes[(at + direction + boxes.Count) % boxes.Count];
        stage.Focus(next);
        ScrollView.Reveal(next.Node);
        editors.Of(next).SelectAll(next.Text);
    }

    private static void Collect(UiNode node, List<InputBox> boxes)
    {
        // An inactive node leaves out its whole subtree.
        if (!node.ActiveSelf) return;
        if (node.Get<InputBox>() is { } box) boxes.Add(box);
        foreach (var child in node.BuiltChildren) Collect(child, boxes);
    }
}
