using System.Numerics;
using Raylib_cs;
using Vitrine.Platform.Layout;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Rounded rectangles and their borders as quads on the shapes texture, like raylib's plain rectangles and
/// glyphs: raylib's own rounded shapes switch to triangles and back, and every switch is one more draw call.
/// Corner wedges are quads with a repeated vertex. Back-face culling must be off (it is, for 2D frames).
/// </summary>
public static class RoundedRects
{
    public static void Fill(LayoutRect r, float radius, Color color)
    {
        radius = Clamp(r, radius);
        Begin(color, 4 * (3 + 4 * Segments(radius)));
        Quad(r.X + radius, r.Y, r.Width - 2 * radius, r.Height);
        Quad(r.X, r.Y + radius, radius, r.Height - 2 * radius);
        Quad(r.Right - radius, r.Y + radius, radius, r.Height - 2 * radius);
        foreach (var (centre, start) in Corners(r, radius))
            for (int i = 0; i < Segments(radius); i++)
            {
                var (a, b) = (Arc(centre, radius, start, i), Arc(centre, radius, start, i + 1));
                Vertices(centre, a, b, b);
            }
        Rlgl.End();
    }

    public static void Outline(LayoutRect r, float radius, float width, Color color)
    {
        radius = Clamp(r, radius);
        float inner = MathF.Max(0, radius - width);
        Begin(color, 4 * (4 + 4 * Segments(radius)));
        Quad(r.X + radius, r.Y, r.Width - 2 * radius, width);
        Quad(r.X + radius, r.Bottom - width, r.Width - 2 * radius, width);
        Quad(r.X, r.Y + radius, width, r.Height - 2 * radius);
        Quad(r.Right - width, r.Y + radius, width, r.Height - 2 * radius);
        foreach (var (centre, start) in Corners(r, radius))
            for (int i = 0; i < Segments(radius); i++)
                Vertices(Arc(centre, radius, start, i), Arc(centre, inner, start, i), Arc(centre, inner, start, i + 1), Arc(centre, radius, start, i + 1));
        Rlgl.End();
    }

    private static float Clamp(LayoutRect r, float radius) => MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));

    private static int Segments(float radius) => radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(radius / 3), 2, 10);

    /// <summary>Each corner's centre and the angle its quarter circle starts at (degrees, y down).</summary>
    private static IEnumerable<(Vector2 Centre, float Start)> Corners(LayoutRect r, float radius)
    {
        if (radius <= 0) yield break;
        yield return (new Vector2(r.X + radius, r.Y + radius), 180);
        yield return (new Vector2(r.Right - radius, r.Y + radius), 270);
        yield return (new Vector2(r.Right - radius, r.Bottom - radius), 0);
        yield return (new Vector2(r.X + radius, r.Bottom - radius), 90);
    }

    private static Vector2 Arc(Vector2 centre, float radius, float start, int step)
    {
        float angle = (start + 90f * step / Segments(MathF.Max(radius, 1))) * MathF.PI / 180;
        return centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private static float u, v;

    private static void Begin(Color color, int vertices)
    {
        var texture = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        (u, v) = (rec.X / texture.Width, rec.Y / texture.Height);
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void Quad(float x, float y, float width, float height)
    {
        if (width <= 0 || height <= 0) return;
        Vertices(new Vector2(x, y), new Vector2(x, y + height), new Vector2(x + width, y + height), new Vector2(x + width, y));
    }

    private static void Vertices(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(d);
    }

    private static void Vertex(Vector2 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
