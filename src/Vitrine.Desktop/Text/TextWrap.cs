using System.Text;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Text;

/// <summary>
/// Splits text into lines: at line breaks, and, when a width is given, at spaces so no line is wider.
/// No-break spaces (U+00A0, U+202F) hold their neighbours together; a word wider than the line is cut.
/// </summary>
public static class TextWrap
{
    public static List<TextLine> Lines(string text, IGlyphMetrics metrics, float maxWidth = float.PositiveInfinity)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Split('\n'))
        {
            var codepoints = Codepoints(paragraph.TrimEnd('\r'));
            if (Width(codepoints, 0, codepoints.Length, metrics) <= maxWidth) lines.Add(Line(codepoints, 0, codepoints.Length, metrics));
            else Break(codepoints, metrics, maxWidth, lines);
        }
        return lines;
    }

    /// <summary>The line cut to fit <paramref name="maxWidth"/> with an ellipsis, or the line itself when it fits.</summary>
    public static TextLine Ellipsize(TextLine line, IGlyphMetrics metrics, float maxWidth)
    {
        if (line.Width <= maxWidth) return line;
        float room = maxWidth - metrics.Advance('…'), width = 0;
        int count = 0;
        while (count < line.Codepoints.Length && width + metrics.Advance(line.Codepoints[count]) <= room)
            width += metrics.Advance(line.Codepoints[count++]);
        while (count > 0 && line.Codepoints[count - 1] == ' ') width -= metrics.Advance(line.Codepoints[--count]);
        var cut = new int[count + 1];
        Array.Copy(line.Codepoints, cut, count);
        cut[count] = '…';
        return new TextLine(cut, width + metrics.Advance('…'));
    }

    public static float Width(ReadOnlySpan<int> codepoints, IGlyphMetrics metrics)
    {
        float width = 0;
        foreach (int c in codepoints) width += metrics.Advance(c);
        return width;
    }

    /// <summary>The text's code points; those between <see cref="TextLabel.BoldStart"/> and <see cref="TextLabel.BoldEnd"/> marked bold, the marks left out.</summary>
    public static int[] Codepoints(string text)
    {
        var result = new List<int>(text.Length);
        int weight = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == TextLabel.BoldStart) weight = TextLine.Bold;
            else if (rune.Value == TextLabel.BoldEnd) weight = 0;
            else result.Add(rune.Value | weight);
        }
        return result.ToArray();
    }

    private static void Break(int[] cps, IGlyphMetrics metrics, float maxWidth, List<TextLine> lines)
    {
        int start = 0;
        while (start < cps.Length)
        {
            int end = FitEnd(cps, start, metrics, maxWidth);
            int lineEnd = end;
            while (lineEnd > start && cps[lineEnd - 1] == ' ') lineEnd--;
            lines.Add(Line(cps, start, lineEnd, metrics));
            start = end;
            while (start < cps.Length && cps[start] == ' ') start++;
        }
    }

    /// <summary>Where the line from <paramref name="start"/> ends: after the last space that fits, else where the width runs out.</summary>
    private static int FitEnd(int[] cps, int start, IGlyphMetrics metrics, float maxWidth)
    {
        float width = 0;
        int lastSpace = -1, i = start;
        for (; i < cps.Length; i++)
        {
            if (cps[i] == ' ') lastSpace = i;
            width += metrics.Advance(cps[i]);
            if (width > maxWidth && cps[i] != ' ') break;
        }
        if (i == cps.Length) return i;
        if (lastSpace > start) return lastSpace;
        return Math.Max(i, start + 1);
    }

    private static float Width(int[] cps, int start, int end, IGlyphMetrics metrics) => Width(cps.AsSpan(start, end - start), metrics);

    private static TextLine Line(int[] cps, int start, int end, IGlyphMetrics metrics) =>
        end <= start ? TextLine.Empty : new TextLine(cps[start..end], Width(cps, start, end, metrics));
}
