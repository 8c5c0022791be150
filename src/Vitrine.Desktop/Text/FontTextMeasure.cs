using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Text;

/// <summary>Label sizes from the window's own fonts, so fitted nodes match what is drawn.</summary>
public sealed class FontTextMeasure(LabelLines lines) : ITextMeasure
{
    public Vector2 Measure(TextLabel label, float maxWidth)
    {
        var wrapped = lines.Wrapped(label, maxWidth);
        float widest = wrapped.Count == 0 ? 0 : wrapped.Max(l => l.Width);
        return new Vector2(widest, wrapped.Count * lines.FaceOf(label).LineHeight);
    }
}
