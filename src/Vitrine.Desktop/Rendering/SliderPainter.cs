using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>A slider across the middle of its node: the track, the part up to the value, a round knob.</summary>
public static class SliderPainter
{
    private const float TrackHeight = 6, Knob = Slider.Knob;

    public static void Draw(DrawList list, Slider slider, LayoutRect box, float alpha)
    {
        var (left, width) = Slider.TrackSpan(box);
        float y = box.Center.Y;
        list.Fill(new LayoutRect(left, y - TrackHeight / 2, width, TrackHeight), TrackHeight / 2, slider.Track.ToColor(alpha));
        float x = left + width * Math.Clamp(slider.Value, 0, 1);
        list.Fill(new LayoutRect(left, y - TrackHeight / 2, x - left, TrackHeight), TrackHeight / 2, slider.Fill.ToColor(alpha));
        list.Fill(new LayoutRect(x - Knob / 2, y - Knob / 2, Knob, Knob), Knob / 2, slider.Fill.ToColor(alpha));
    }
}
