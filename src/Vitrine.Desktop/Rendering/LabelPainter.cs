using System.Numerics;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// A label's lines in its box: aligned, wrapped when it wraps, cut with an ellipsis where they overflow;
/// from the label text cache when it holds them, else as glyphs, at the same whole pixels either way.
/// </summary>
public sealed class LabelPainter(LabelLines lines, LabelTextCache cache)
{
    public void Draw(DrawList list, TextLabel label, LayoutRect box, float alpha)
    {
        var visible = lines.Visible(label, box.Width, box.Height);
        var face = lines.FaceOf(label);
        float top = BlockTop(label.VerticalAlign, box, visible.Count * face.LineHeight);
        var color = label.Color.ToColor(alpha);
        var slots = cache.Slots(label, face, visible);
        for (int i = 0; i < visible.Count; i++)
        {
            float x = LineLeft(label.Align, box, visible[i].Width);
            var at = face.Snap(new Vector2(x, top + i * face.LineHeight + TextDraw.TopGap(face)));
            if (slots is null) list.Text(face, visible[i], at, color);
            else cache.Draw(list, slots[i], face, at, color);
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
