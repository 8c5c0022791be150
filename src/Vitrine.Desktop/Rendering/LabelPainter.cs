using System.Numerics;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Layout;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Rendering;

/// <summary>A label's lines in its box: aligned, wrapped when it wraps, cut with an ellipsis where they overflow.</summary>
public sealed class LabelPainter(LabelLines lines)
{
    public void Draw(DrawList list, TextLabel label, LayoutRect box, float alpha)
    {
        var visible = lines.Visible(label, box.Width, box.Height);
        var face = lines.FaceOf(label);
        float top = BlockTop(label.VerticalAlign, box, visible.Count * face.LineHeight);
        var color = label.Color.ToColor(alpha);
        for (int i = 0; i < visible.Count; i++)
        {
            float x = LineLeft(label.Align, box, visible[i].Width);
            TextDraw.Line(list, face, visible[i], new Vector2(x, top + i * face.LineHeight + TextDraw.TopGap(face)), color);
        }
    }

    public static float BlockTop(TextAlign align, LayoutRect box, float height) => align switch
    {
        TextAlign.Left => box.Y,
        TextAlign.Right => box.Bottom - height,
        _ => box.Y + (box.Height - height) / 2,
    };

    public static float LineLeft(TextAlign align, LayoutRect box, float width) => align switch
    {
        TextAlign.Center => box.X + (box.Width - width) / 2,
        TextAlign.Right => box.Right - width,
        _ => box.X,
    };
}
