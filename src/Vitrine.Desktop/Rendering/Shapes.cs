using Raylib_cs;
using Vitrine.Platform.Layout;

namespace Vitrine.Desktop.Rendering;

/// <summary>Rectangles with rounded corners given in pixels (raylib wants a ratio of the shorter side).</summary>
public static class Shapes
{
    public static Rectangle ToRectangle(this LayoutRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static void Fill(LayoutRect r, float radius, Color color)
    {
        if (color.A == 0 || r.IsEmpty) return;
        if (radius <= 0) Raylib.DrawRectangleRec(r.ToRectangle(), color);
        else Raylib.DrawRectangleRounded(r.ToRectangle(), Roundness(r, radius), Segments(radius), color);
    }

    public static void Outline(LayoutRect r, float radius, float width, Color color)
    {
        if (color.A == 0 || width <= 0 || r.IsEmpty) return;
        var inner = r.Inset(width / 2);
        Raylib.DrawRectangleRoundedLinesEx(inner.ToRectangle(), radius <= 0 ? 0 : Roundness(inner, radius), Segments(radius), width, color);
    }

    private static float Roundness(LayoutRect r, float radius) => Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0, 1);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);
}
