using System.Numerics;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// How large a text is: the window supplies the font's metrics, headless runs an estimate. The layout pass
/// calls it on the UI thread and keeps what it says, so one text at one width must always measure the same.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The text's size at <paramref name="size"/> pixels, wrapped to <paramref name="maxWidth"/>
    /// (infinite for a text that does not wrap).</summary>
    Vector2 Measure(string text, float size, bool bold, float maxWidth);
}

/// <summary>An estimate from the font size alone (average glyph 0.55 em, lines 1.2 em), for runs without a font.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public Vector2 Measure(string text, float size, bool bold, float maxWidth)
    {
        var lines = text.Split('\n');
        float glyph = size * 0.55f, longest = lines.Max(l => l.Length) * glyph;
        int count = lines.Length;
        if (maxWidth > 0 && longest > maxWidth)
            count = lines.Sum(l => Math.Max(1, (int)MathF.Ceiling(l.Length * glyph / maxWidth)));
        return new Vector2(MathF.Min(longest, maxWidth), count * size * 1.2f);
    }
}
