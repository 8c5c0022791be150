using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.App;

/// <summary>
/// A field marked wrong in place: its border turns red and its message label says why, after the label's
/// own text (a caption) or instead of it (a unit). Both come back as they were once the field is right.
/// </summary>
public sealed class FieldAlert : NodeScript
{
    private static readonly Rgba Red = Rgba.FromHex("#C0392B");

    public TextLabel? Message;
    /// <summary>True: the problem follows the label's own text; false: it takes its place.</summary>
    public bool AfterText = true;

    private (Rgba Border, float Width, string Text, Rgba Colour)? rest;

    /// <summary>What is wrong with the field, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The alert of the field that a text label shows (the label's node or its parent carries it).</summary>
    public static FieldAlert? Of(TextLabel label) => label.Node.Get<FieldAlert>() ?? label.Node.Parent?.Get<FieldAlert>();

    public void Mark(string? problem)
    {
        if (problem == Problem) return;
        var panel = Node.Get<Panel>()!;
        var (border, width, text, colour) = rest ??= (panel.Border, panel.BorderWidth, Message?.Text ?? "", Message?.Color ?? default);
        Problem = problem;
        (panel.Border, panel.BorderWidth) = problem is null ? (border, width) : (Red, 2);
        if (Message is not null)
        {
            Message.Color = problem is null ? colour : Red;
            Message.Text = problem is null ? text : AfterText ? $"{text} : {problem}" : problem;
        }
        Node.Stage?.NoteChange();
    }
}
