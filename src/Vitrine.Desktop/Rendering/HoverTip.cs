using System.Numerics;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The whole text of a label that its box cuts (a long item title, say), in a tip by the pointer once the
/// pointer has rested on it for <see cref="Delay"/> seconds. Labels offer themselves while they are drawn;
/// the tip is drawn last, above everything.
/// </summary>
public sealed class HoverTip(LabelLines lines, LabelPainter painter)
{
    public const float Delay = 0.5f;
    private const float MaxWidth = 420, Padding = 8;

    private readonly TextLabel tip = new() { Size = 14, Wrap = true, Color = Rgba.FromHex("#FFFFFF") };
    private TextLabel? hovered, offered;
    private float rested;

    public Vector2 Pointer { get; set; }

    /// <summary>The pointer rests on a cut label whose tip is still to come: the rest is counted only in drawn frames.</summary>
    public bool Waiting => hovered is not null && rested < Delay;

    /// <summary>A label drawn in <paramref name="box"/> (visible within <paramref name="clip"/>) under the pointer.</summary>
    public void Offer(TextLabel label, LayoutRect box, LayoutRect clip)
    {
        if (box.Contains(Pointer) && clip.Contains(Pointer) && lines.IsCut(label, box.Width, box.Height)) offered = label;
    }

    public void Draw(DrawList list, LayoutRect screen, float deltaTime)
    {
        rested = offered is not null && offered == hovered ? rested + deltaTime : 0;
        (hovered, offered) = (offered, null);
        if (hovered is null || rested < Delay) return;
        tip.Text = hovered.Text;
        var size = Measure();
        var at = new Vector2(MathF.Min(Pointer.X + 12, screen.Right - size.X - 4), Pointer.Y + 20);
        if (at.Y + size.Y > screen.Bottom) at.Y = Pointer.Y - size.Y - 8;
        var box = new LayoutRect(at.X, at.Y, size.X, size.Y);
        list.Fill(box, 6, Rgba.FromHex("#1E2530F0").ToColor(1));
        painter.Draw(list, tip, new LayoutRect(box.X + Padding, box.Y + Padding, box.Width - 2 * Padding, box.Height - 2 * Padding), 1);
    }

    private Vector2 Measure()
    {
        var wrapped = lines.Wrapped(tip, MaxWidth);
        float width = wrapped.Max(line => line.Width);
        return new Vector2(width + 2 * Padding + 1, wrapped.Count * lines.FaceOf(tip).LineHeight + 2 * Padding);
    }
}
