using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Parts;

/// <summary>Where a label's text sits in its node: across it, or (for <see cref="TextLabel.VerticalAlign"/>) top, middle or bottom.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text shown on its node. The program draws it with the font at <see cref="Size"/> pixels; a run of the
/// text between <see cref="BoldStart"/> and <see cref="BoldEnd"/> is drawn bold (the marks themselves are not drawn).
/// </summary>
public sealed class TextLabel : NodeComponent
{
    public const char BoldStart = '\u0002', BoldEnd = '\u0003';

    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            if (text == value) return;
            text = value ?? "";
            Revision++;
            Node?.Stage?.NoteChange();
            if (Node?.Get<FitContent>() is not null) Node.MarkLayoutDirty();
        }
    }

    public float Size = 15;
    public Rgba Color = Rgba.FromHex("#1E2530");
    public TextAlign Align = TextAlign.Left;
    public TextAlign VerticalAlign = TextAlign.Center;
    public bool Wrap;
    public bool Bold;

    protected internal override Vector2? MeasureContent(ITextMeasure measure, float maxWidth) =>
        measure.Measure(Text, Size, Bold, Wrap ? maxWidth : float.PositiveInfinity);

    /// <summary>Grows on every change of the text, so renderers can cache wrapped lines.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// The label that shows a node's text, for whoever reads the screen: the node's own, else the first in its
    /// subtree, depth first (an input box, or a result box, holds its label in a child).
    /// </summary>
    public static TextLabel? Of(UiNode node)
    {
        if (node.Get<TextLabel>() is { } own) return own;
        foreach (var child in node.Children)
            if (Of(child) is { } found) return found;
        return null;
    }
}
