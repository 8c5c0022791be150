using System.Numerics;
using Vitrine.Platform.Nodes;

namespace Vitrine.Desktop.Text;

/// <summary>Text sizes from the window's own fonts, so fitted nodes match what is drawn.</summary>
public sealed class FontTextMeasure(LabelLines lines) : ITextMeasure
{
    public Vector2 Measure(string text, float size, bool bold, float maxWidth)
    {
        var face = lines.FaceOf(size, bold);
        var wrapped = lines.Wrapped(text, face, maxWidth);
        float widest = wrapped.Count == 0 ? 0 : wrapped.Max(l => l.Width);
        return new Vector2(widest, wrapped.Count * face.LineHeight);
    }
}
