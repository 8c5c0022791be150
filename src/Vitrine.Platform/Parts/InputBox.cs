using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// An editable text. Its text is shown through a <see cref="TextLabel"/> (by default the node's own), as dots for
/// a password. Every change of text is told; an edit's end is told before its submit, listeners before the
/// methods bound in the scene, and the start hooks still waiting run before either.
/// </summary>
public sealed class InputBox : NodeComponent, IClickHandler, ITextEntry
{
    private string text = "";

    public bool Password;
    public string Placeholder = "";
    public TextLabel? Label;

    /// <summary>Script methods called when an edit ends (Enter, Tab, focus leaving, or the runner's type).</summary>
    public List<MethodBinding> OnEndEdit = new();

    /// <summary>Script methods called when the text is submitted (Enter), after the end of the edit.</summary>
    public List<MethodBinding> OnSubmit = new();

    public event Action<string>? EndEdited;
    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    public string Text => text;

    /// <summary>Whether the program's keyboard focus is here.</summary>
    public bool Focused { get; private set; }

    bool ITextEntry.Focused { set => Focused = value; }

    public void SetText(string value)
    {
        text = value ?? "";
        var label = Label ?? Node.Get<TextLabel>();
        if (label is not null) label.Text = Password ? new string('•', text.Length) : text;
        Changed?.Invoke(text);
    }

    /// <summary>Ends the edit; the start hooks still waiting run first (see <see cref="Stage"/>).</summary>
    public void EndEdit()
    {
        Node.Stage?.Starts.StartWaiting();
        Focused = false;
        EndEdited?.Invoke(text);
        foreach (var binding in OnEndEdit) binding.Invoke(text);
    }

    /// <summary>Enter: the edit ends, then the text is acted on; leaving the box any other way only ends the edit.</summary>
    public void Submit()
    {
        EndEdit();
        Submitted?.Invoke(text);
        foreach (var binding in OnSubmit) binding.Invoke(text);
    }

    /// <summary>A click focuses the box; the program routes typed characters to the focused box.</summary>
    public void OnClick(UiNode hit) => Stage.Focus(this);
}
