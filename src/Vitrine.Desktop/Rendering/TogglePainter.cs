using System.Numerics;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// A toggle as a check box at the left of its node, filled with the accent colour and ticked when on; a
/// toggle of an exclusive group is round, with a dot when on.
/// </summary>
public static class TogglePainter
{
    public const float BoxSize = 18;

    public static void Draw(DrawList list, Toggle toggle, LayoutRect node, float alpha)
    {
        var box = new LayoutRect(node.X + 2, node.Y + (node.Height - BoxSize) / 2, BoxSize, BoxSize);
        bool round = toggle.Group is not null;
        float radius = round ? BoxSize / 2 : 4;
        if (toggle.IsOn && round)
        {
            list.Fill(box, radius, Palette.Accent.ToColor(alpha));
            list.Fill(new LayoutRect(box.X + 5, box.Y + 5, BoxSize - 10, BoxSize - 10), (BoxSize - 10) / 2, Rgba.White.ToColor(alpha));
        }
        else if (toggle.IsOn)
        {
            list.Fill(box, radius, Palette.Accent.ToColor(alpha));
            var white = Rgba.White.ToColor(alpha);
            list.Line(new Vector2(box.X + 4, box.Y + 9.5f), new Vector2(box.X + 7.5f, box.Y + 13), 2.2f, white);
            list.Line(new Vector2(box.X + 7.5f, box.Y + 13), new Vector2(box.X + 14, box.Y + 5.5f), 2.2f, white);
        }
        else
        {
            list.Fill(box, radius, Rgba.White.ToColor(alpha));
            list.Outline(box, radius, 1.5f, Palette.Ink.WithAlpha(0.45f).ToColor(alpha));
        }
    }
}
