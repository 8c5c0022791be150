using System.Runtime.CompilerServices;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Text;

/// <summary>
/// A label's lines, wrapped and measured once and kept until its text, size, weight or box changes:
/// the lines as wrapped (for measuring) and the lines that fit its box, cut with an ellipsis (for drawing).
/// </summary>
public sealed class LabelLines
{
    private readonly ConditionalWeakTable<TextLabel, Entry> wrapped = new(), visible = new();
    private readonly ConditionalWeakTable<string, Entry> measured = new();
    private readonly FontLibrary fonts;

    public LabelLines(FontLibrary fonts) => this.fonts = fonts;

    public FontFace FaceOf(TextLabel label) => FaceOf(label.Size, label.Bold);

    public FontFace FaceOf(float size, bool bold) => fonts.Get(size, bold);

    /// <summary>A text's lines in a face, wrapped to <paramref name="width"/> (infinite: not wrapped), for measuring:
    /// kept while that text lives, so laying out a label again does not wrap it again.</summary>
    public List<TextLine> Wrapped(string text, FontFace face, float width)
    {
        var key = new Key(0, face, MathF.Max(1, width), 0);
        var entry = measured.GetOrCreateValue(text);
        if (entry.Lines is null || entry.Key != key) (entry.Key, entry.Lines) = (key, TextWrap.Lines(text, face, key.Width));
        return entry.Lines;
    }

    /// <summary>Every line of the text, wrapped to <paramref name="width"/> when the label wraps.</summary>
    public List<TextLine> Wrapped(TextLabel label, float width)
    {
        var face = FaceOf(label);
        var key = new Key(label.Revision, face, label.Wrap ? MathF.Max(1, width) : float.PositiveInfinity, 0);
        var entry = wrapped.GetOrCreateValue(label);
        if (entry.Lines is null || entry.Key != key) (entry.Key, entry.Lines) = (key, TextWrap.Lines(label.Text, face, key.Width));
        return entry.Lines;
    }

    /// <summary>The lines that fit a box: as many as its height holds (at least one), each cut to its width.</summary>
    public List<TextLine> Visible(TextLabel label, float width, float height)
    {
        var face = FaceOf(label);
        var key = new Key(label.Revision, face, width, height);
        var entry = visible.GetOrCreateValue(label);
        if (entry.Lines is null || entry.Key != key) (entry.Key, entry.Lines) = (key, Fit(Wrapped(label, width), face, width, height));
        return entry.Lines;
    }

    /// <summary>Whether the box shows less than the whole text: lines left out, or a line cut with an ellipsis.</summary>
    public bool IsCut(TextLabel label, float width, float height)
    {
        var all = Wrapped(label, width);
        var shown = Visible(label, width, height);
        return shown.Count < all.Count || shown.Where((line, i) => !ReferenceEquals(line, all[i])).Any();
    }

    private static List<TextLine> Fit(List<TextLine> lines, FontFace face, float width, float height)
    {
        int room = Math.Max(1, (int)MathF.Floor((height + 1) / face.LineHeight));
        var fitted = lines.Take(room).Select(l => TextWrap.Ellipsize(l, face, width)).ToList();
        if (lines.Count > room && fitted.Count > 0)
        {
            var last = fitted[^1];
            fitted[^1] = TextWrap.Ellipsize(last with { Width = float.PositiveInfinity }, face, width);
        }
        return fitted;
    }

    private readonly record struct Key(int Revision, FontFace Face, float Width, float Height);

    private sealed class Entry
    {
        public Key Key;
        public List<TextLine>? Lines;
    }
}
