using SkiaSharp;

namespace Vitrine.Server.Demo;

/// <summary>Draws a branch's scene: a gradient in its colours and a stylised product in the middle.</summary>
internal static class Illustration
{
    public static (SKColor Dark, SKColor Light) Palette(Motif motif) => motif switch
    {
        Motif.Boiler => (new SKColor(0x7a, 0x1e, 0x0c), new SKColor(0xe8, 0x74, 0x1c)),
        Motif.HeatPump => (new SKColor(0x0f, 0x4c, 0x5c), new SKColor(0x3f, 0xa7, 0xa0)),
        Motif.Radiator => (new SKColor(0x6b, 0x4e, 0x16), new SKColor(0xe0, 0xa5, 0x26)),
        Motif.Service => (new SKColor(0x2b, 0x3a, 0x55), new SKColor(0x5d, 0x7f, 0xb0)),
        _ => (new SKColor(0x1f, 0x51, 0x30), new SKColor(0x6f, 0xae, 0x5a)),
    };

    public static void Draw(SKCanvas canvas, SKRect area, Motif motif, int variant)
    {
        DrawBackground(canvas, area, motif, variant);
        var unit = Math.Min(area.Width, area.Height) / 10f;
        var centre = new SKPoint(area.MidX + (variant % 3 - 1) * unit, area.MidY - unit * 0.4f);
        switch (motif)
        {
            case Motif.Boiler: DrawBoiler(canvas, centre, unit); break;
            case Motif.HeatPump: DrawHeatPump(canvas, centre, unit); break;
            case Motif.Radiator: DrawRadiator(canvas, centre, unit); break;
            case Motif.Service: DrawGear(canvas, centre, unit); break;
            default: DrawEnergyLabel(canvas, centre, unit); break;
        }
    }

    private static void DrawBackground(SKCanvas canvas, SKRect area, Motif motif, int variant)
    {
        var (dark, light) = Palette(motif);
        var angle = variant * 0.7f;
        var start = new SKPoint(area.Left + area.Width * (0.5f - 0.5f * MathF.Cos(angle)), area.Top);
        var end = new SKPoint(area.Left + area.Width * (0.5f + 0.5f * MathF.Cos(angle)), area.Bottom);
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(start, end, [light, dark], SKShaderTileMode.Clamp);
        canvas.DrawRect(area, paint);
    }

    private static void DrawBoiler(SKCanvas canvas, SKPoint c, float u)
    {
        using var body = Fill(SKColors.White);
        canvas.DrawRoundRect(SKRect.Create(c.X - 1.6f * u, c.Y - 3f * u, 3.2f * u, 5.6f * u), 0.4f * u, 0.4f * u, body);
        using var screen = Fill(new SKColor(0x22, 0x2b, 0x38));
        canvas.DrawRoundRect(SKRect.Create(c.X - 1f * u, c.Y - 2.4f * u, 2f * u, 0.9f * u), 0.15f * u, 0.15f * u, screen);
        using var flame = Fill(new SKColor(0xf2, 0x7d, 0x1e));
        using var outline = new SKPathBuilder();
        outline.MoveTo(c.X, c.Y - 0.9f * u);
        outline.CubicTo(c.X + 1.1f * u, c.Y + 0.2f * u, c.X + 0.8f * u, c.Y + 1.4f * u, c.X, c.Y + 1.5f * u);
        outline.CubicTo(c.X - 0.8f * u, c.Y + 1.4f * u, c.X - 1.1f * u, c.Y + 0.2f * u, c.X, c.Y - 0.9f * u);
        using var path = outline.Detach();
        canvas.DrawPath(path, flame);
    }

    private static void DrawHeatPump(SKCanvas canvas, SKPoint c, float u)
    {
        using var body = Fill(new SKColor(0xf1, 0xf3, 0xf4));
        canvas.DrawRoundRect(SKRect.Create(c.X - 3f * u, c.Y - 2f * u, 6f * u, 4f * u), 0.3f * u, 0.3f * u, body);
        using var grille = Stroke(new SKColor(0x60, 0x6b, 0x73), 0.12f * u);
        canvas.DrawCircle(c.X - 1f * u, c.Y, 1.5f * u, grille);
        for (var blade = 0; blade < 3; blade++)
        {
            var a = blade * MathF.Tau / 3;
            canvas.DrawLine(c.X - 1f * u, c.Y, c.X - 1f * u + MathF.Cos(a) * 1.3f * u, c.Y + MathF.Sin(a) * 1.3f * u, grille);
        }
        for (var line = 0; line < 5; line++)
            canvas.DrawLine(c.X + 1.2f * u + line * 0.35f * u, c.Y - 1.4f * u, c.X + 1.2f * u + line * 0.35f * u, c.Y + 1.4f * u, grille);
    }

    private static void DrawRadiator(SKCanvas canvas, SKPoint c, float u)
    {
        using var metal = Fill(SKColors.White);
        for (var bar = 0; bar < 8; bar++)
            canvas.DrawRoundRect(SKRect.Create(c.X - 3.2f * u + bar * 0.8f * u, c.Y - 2.2f * u, 0.6f * u, 4.4f * u), 0.3f * u, 0.3f * u, metal);
        canvas.DrawRect(SKRect.Create(c.X - 3.3f * u, c.Y - 1.9f * u, 6.4f * u, 0.3f * u), metal);
        canvas.DrawRect(SKRect.Create(c.X - 3.3f * u, c.Y + 1.6f * u, 6.4f * u, 0.3f * u), metal);
    }

    private static void DrawGear(SKCanvas canvas, SKPoint c, float u)
    {
        using var steel = Fill(new SKColor(0xe8, 0xec, 0xf1));
        canvas.Save();
        canvas.Translate(c.X, c.Y);
        for (var tooth = 0; tooth < 10; tooth++)
        {
            canvas.RotateDegrees(36);
            canvas.DrawRect(SKRect.Create(-0.4f * u, -2.6f * u, 0.8f * u, 1f * u), steel);
        }
        canvas.Restore();
        canvas.DrawCircle(c, 1.9f * u, steel);
        using var hole = Fill(new SKColor(0x2b, 0x3a, 0x55));
        canvas.DrawCircle(c, 0.7f * u, hole);
    }

    private static void DrawEnergyLabel(SKCanvas canvas, SKPoint c, float u)
    {
        SKColor[] grades = [new(0x00, 0x96, 0x3f), new(0x4c, 0xb8, 0x48), new(0xbf, 0xd7, 0x30), new(0xff, 0xed, 0x00),
            new(0xfb, 0xba, 0x00), new(0xeb, 0x6b, 0x0a), new(0xe3, 0x06, 0x13)];
        for (var grade = 0; grade < grades.Length; grade++)
        {
            using var paint = Fill(grades[grade]);
            canvas.DrawRect(SKRect.Create(c.X - 2.5f * u, c.Y - 2.8f * u + grade * 0.8f * u, (2f + grade * 0.5f) * u, 0.65f * u), paint);
        }
    }

    private static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true };

    private static SKPaint Stroke(SKColor colour, float width) =>
        new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
}
