using System.Numerics;
using Vitrine.Platform.Parts;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// How large a label's text is: the window supplies the font's metrics, headless runs an estimate. The layout
/// pass calls it on the UI thread and keeps what it says, so one text at one width must always measure the same.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The text's size, wrapped to <paramref name="maxWidth"/> when the label wraps.</summary>
    Vector2 Measure(TextLabel label, float maxWidth);
}

/// <summary>An estimate from the font size alone (average glyph 0.55 em, lines 1.2 em), for runs without a font.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public Vector2 Measure(TextLabel label, float maxWidth)
    {
        var lines = label.Text.Split('\n');
        float glyph = label.Size * 0.55f, longest = lines.Max(l => l.Length) * glyph;
        int count = lines.Length;
        if (label.Wrap && maxWidth > 0 && longest > maxWidth)
            count = lines.Sum(l => Math.Max(1, (int)MathF.Ceiling(l.Length * glyph / maxWidth)));
        return new Vector2(label.Wrap ? MathF.Min(longest, maxWidth) : longest, count * label.Size * 1.2f);
    }
}
