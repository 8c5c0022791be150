/*
 * Paints a complete scene on a canvas of whatever size, using the motif for colours and product
 * and the variant for small differences. Draw lays the background first, then hands a centre and a
 * unit of length to one product method, which paints over it from back to front. Product measures
 * are multiples of that unit, so proportions hold at thumbnail and full size alike. Nothing is
 * random: the same motif, variant and size give the same picture.
 */
using System.Numerics;
using Vitrine.Server.Demo.Drawing;

namespace Vitrine.Server.Demo;

/// <summary>Draws a branch's scene: a gradient in its colours and a stylised product in the middle.</summary>
internal static class Illustration
{
    /// <summary>
    /// The last arm serves Regulation and would also catch a newly added motif, as the default case
    /// in Draw does; extend both together.
    /// </summary>
    public static (Colour Dark, Colour Light) Palette(Motif motif) => motif switch
    {
        Motif.Boiler => (new Colour(0x7a, 0x1e, 0x0c), new Colour(0xe8, 0x74, 0x1c)),
        Motif.HeatPump => (new Colour(0x0f, 0x4c, 0x5c), new Colour(0x3f, 0xa7, 0xa0)),
        Motif.Radiator => (new Colour(0x6b, 0x4e, 0x16), new Colour(0xe0, 0xa5, 0x26)),
        Motif.Service => (new Colour(0x2b, 0x3a, 0x55), new Colour(0x5d, 0x7f, 0xb0)),
        _ => (new Colour(0x1f, 0x51, 0x30), new Colour(0x6f, 0xae, 0x5a)),
    };

    public static void Draw(Canvas canvas, Motif motif, int variant)
    {
        DrawBackground(canvas, motif, variant);
        // A tenth of the shorter side, so a product about six units across fits in either
        // orientation.
        var unit = Math.Min(canvas.Width, canvas.Height) / 10f;
        // Variants 0, 1 and 2 move the product one unit left, not at all, or one unit right, then
        // the cycle repeats. On an 800 × 600 canvas with variant 2, the unit is 60 and the centre
        // (460, 276).
        var centre = new Vector2(canvas.Width / 2f + (variant % 3 - 1) * unit, canvas.Height / 2f - unit * 0.4f);
        switch (motif)
        {
            case Motif.Boiler: DrawBoiler(canvas, centre, unit); break;
            case Motif.HeatPump: DrawHeatPump(canvas, centre, unit); break;
            case Motif.Radiator: DrawRadiator(canvas, centre, unit); break;
            case Motif.Service: DrawGear(canvas, centre, unit); break;
            default: DrawEnergyLabel(canvas, centre, unit); break;
        }
    }

    private static void DrawBackground(Canvas canvas, Motif motif, int variant)
    {
        var (dark, light) = Palette(motif);
        // Tilts the gradient between -0.5 and 0.5 of the width. Variant 0 runs from the top left
        // corner to the bottom right one; variant 2 gives about 0.08, nearly vertical. Light stays
        // at the top in each case.
        var swing = 0.5f * MathF.Cos(variant * 0.7f);
        var start = new Vector2(canvas.Width * (0.5f - swing), 0);
        var end = new Vector2(canvas.Width * (0.5f + swing), canvas.Height);
        canvas.Fill(Shape.Rect(0, 0, canvas.Width, canvas.Height), start, light, end, dark);
        // A soft floor line gives the product something to stand on.
        canvas.Fill(Shape.Rect(0, canvas.Height * 0.78f, canvas.Width, canvas.Height * 0.22f), new Colour(0, 0, 0, 40));
    }

    private static void DrawBoiler(Canvas canvas, Vector2 c, float u)
    {
        canvas.Fill(Shape.RoundRect(c.X - 1.6f * u, c.Y - 3f * u, 3.2f * u, 5.6f * u, 0.4f * u), Colour.White);
        canvas.Fill(Shape.RoundRect(c.X - 1f * u, c.Y - 2.4f * u, 2f * u, 0.9f * u, 0.15f * u), new Colour(0x22, 0x2b, 0x38));
        var top = new Vector2(c.X, c.Y - 0.9f * u);
        var bottom = new Vector2(c.X, c.Y + 1.5f * u);
        // Cubic omits its start point, so the top is put in by hand; the second curve returns to
        // it, and SkipLast keeps it from appearing twice.
        var flame = new List<Vector2> { top };
        flame.AddRange(Shape.Cubic(top, new(c.X + 1.1f * u, c.Y + 0.2f * u), new(c.X + 0.8f * u, c.Y + 1.4f * u), bottom));
        flame.AddRange(Shape.Cubic(bottom, new(c.X - 0.8f * u, c.Y + 1.4f * u), new(c.X - 1.1f * u, c.Y + 0.2f * u), top).SkipLast(1));
        canvas.Fill(Shape.Polygon([.. flame]), new Colour(0xf2, 0x7d, 0x1e));
    }

    private static void DrawHeatPump(Canvas canvas, Vector2 c, float u)
    {
        var grille = new Colour(0x60, 0x6b, 0x73);
        var stroke = 0.12f * u;
        canvas.Fill(Shape.RoundRect(c.X - 3f * u, c.Y - 2f * u, 6f * u, 4f * u, 0.3f * u), new Colour(0xf1, 0xf3, 0xf4));
        // The fan sits left of centre so that its ring ends about 0.56 units right of it, clear of
        // the slats that start at 1.2.
        var fan = new Vector2(c.X - 1f * u, c.Y);
        canvas.Fill(Shape.Ring(fan, 1.5f * u, stroke), grille);
        for (var blade = 0; blade < 3; blade++)
        {
            var a = blade * MathF.Tau / 3;
            canvas.Fill(Shape.Line(fan, fan + 1.3f * u * new Vector2(MathF.Cos(a), MathF.Sin(a)), stroke), grille);
        }
        for (var line = 0; line < 5; line++)
        {
            // Slats run from 1.2 to 2.6 units, inside the casing's half-width of 3.
            var x = c.X + 1.2f * u + line * 0.35f * u;
            canvas.Fill(Shape.Line(new(x, c.Y - 1.4f * u), new(x, c.Y + 1.4f * u), stroke), grille);
        }
    }

    private static void DrawRadiator(Canvas canvas, Vector2 c, float u)
    {
        // Bars 0.6 wide at a pitch of 0.8 leave gaps of 0.2 and span -3.2 to 3.0; the rails below
        // overshoot by 0.1 on both sides.
        for (var bar = 0; bar < 8; bar++)
            canvas.Fill(Shape.RoundRect(c.X - 3.2f * u + bar * 0.8f * u, c.Y - 2.2f * u, 0.6f * u, 4.4f * u, 0.3f * u), Colour.White);
        canvas.Fill(Shape.Rect(c.X - 3.3f * u, c.Y - 1.9f * u, 6.4f * u, 0.3f * u), Colour.White);
        canvas.Fill(Shape.Rect(c.X - 3.3f * u, c.Y + 1.6f * u, 6.4f * u, 0.3f * u), Colour.White);
    }

    private static void DrawGear(Canvas canvas, Vector2 c, float u)
    {
        var steel = new Colour(0xe8, 0xec, 0xf1);
        var tooth = Shape.Rect(c.X - 0.4f * u, c.Y - 2.6f * u, 0.8f * u, 1f * u);
        // Ten turns of 36 degrees close the circle. The teeth reach in to 1.6 units, so the disc
        // of radius 1.9 drawn next hides their feet.
        for (var step = 1; step <= 10; step++) canvas.Fill(tooth.Rotated(c, step * 36), steel);
        canvas.Fill(Shape.Circle(c, 1.9f * u), steel);
        // Painted, not cut out: the colour repeats the dark tone of the Service palette and must
        // be changed with it.
        canvas.Fill(Shape.Circle(c, 0.7f * u), new Colour(0x2b, 0x3a, 0x55));
    }

    private static void DrawEnergyLabel(Canvas canvas, Vector2 c, float u)
    {
        Colour[] grades = [new(0x00, 0x96, 0x3f), new(0x4c, 0xb8, 0x48), new(0xbf, 0xd7, 0x30), new(0xff, 0xed, 0x00),
            new(0xfb, 0xba, 0x00), new(0xeb, 0x6b, 0x0a), new(0xe3, 0x06, 0x13)];
        // Widths grow from 2 to 5 units, so the longest bar ends 2.5 units right of centre,
        // mirroring the left edge.
        for (var grade = 0; grade < grades.Length; grade++)
            canvas.Fill(Shape.Rect(c.X - 2.5f * u, c.Y - 2.8f * u + grade * 0.8f * u, (2f + grade * 0.5f) * u, 0.65f * u), grades[grade]);
    }
}
