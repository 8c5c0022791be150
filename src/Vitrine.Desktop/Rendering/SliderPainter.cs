using Vitrine.Platform.Layout;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Rendering;

/// <summary>A slider across the middle of its node: the track, the part up to the value, a round knob.</summary>
public static class SliderPainter
{
    public const float TrackHeight = 6, Knob = 16;

    public static void Draw(DrawList list, Slider slider, LayoutRect box, float alpha)
    {
        var (left, width) = Span(box);
        float y = box.Center.Y;
        list.Fill(new LayoutRect(left, y - TrackHeight / 2, width, TrackHeight), TrackHeight / 2, slider.Track.ToColor(alpha));
        float x = left + width * Math.Clamp(slider.Value, 0, 1);
        list.Fill(new LayoutRect(left, y - TrackHeight / 2, x - left, TrackHeight), TrackHeight / 2, slider.Fill.ToColor(alpha));
        list.Fill(new LayoutRect(x - Knob / 2, y - Knob / 2, Knob, Knob), Knob / 2, slider.Fill.ToColor(alpha));
    }

    /// <summary>Where a point falls along the track, from 0 to 1 (the knob's half width is kept inside the node).</summary>
    public static float ValueAt(LayoutRect box, float x)
    {
        var (left, width) = Span(box);
        return width <= 0 ? 0 : Math.Clamp((x - left) / width, 0, 1);
    }

    private static (float Left, float Width) Span(LayoutRect box) => (box.X + Knob / 2, MathF.Max(0, box.Width - Knob));
}
