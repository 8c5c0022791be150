namespace Vitrine.Desktop.Input;

/// <summary>
/// The caret and the selection of one input box, and the edits on its text. The selection runs from
/// <see cref="Anchor"/> to <see cref="Caret"/>; moving with Shift held moves the caret only.
/// </summary>
public sealed class TextEditor
{
    public int Caret { get; private set; }
    public int Anchor { get; private set; }
    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);

    /// <summary>How far the drawn text is shifted left so the caret stays inside the box.</summary>
    public float ScrollX { get; set; }

    /// <summary>Keeps the caret inside a text a script may have changed meanwhile.</summary>
    public void Clamp(string text)
    {
        Caret = Math.Clamp(Caret, 0, text.Length);
        Anchor = Math.Clamp(Anchor, 0, text.Length);
    }

    public void MoveTo(string text, int index, bool extend)
    {
        Caret = Math.Clamp(index, 0, text.Length);
        if (!extend) Anchor = Caret;
    }

    /// <summary>Left and Right: without Shift, a selection collapses to its edge first.</summary>
    public void Step(string text, int direction, bool extend)
    {
        if (HasSelection && !extend) MoveTo(text, direction < 0 ? SelectionStart : SelectionEnd, false);
        else MoveTo(text, Caret + direction, extend);
    }

    public void SelectAll(string text)
    {
        Anchor = 0;
        Caret = text.Length;
    }

    public string Selected(string text) => text[SelectionStart..SelectionEnd];

    /// <summary>Typed or pasted text replaces the selection.</summary>
    public string Insert(string text, string typed)
    {
        var result = text[..SelectionStart] + typed + text[SelectionEnd..];
        MoveTo(result, SelectionStart + typed.Length, false);
        return result;
    }

    public string Backspace(string text)
    {
        if (!HasSelection && Caret > 0) Anchor = Caret - 1;
        return Insert(text, "");
    }

    public string Delete(string text)
    {
        if (!HasSelection && Caret < text.Length) Anchor = Caret + 1;
        return Insert(text, "");
    }
}
