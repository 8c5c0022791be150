using System.Numerics;
using Raylib_cs;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Rounded rectangles and their borders as quads on the shapes texture, like raylib's plain rectangles and
/// glyphs: raylib's own rounded shapes switch to triangles and back, and every switch is one more draw call.
/// A quad is split into two triangles from its first corner, so a corner's wedges pair up as quads about its
/// centre (an odd last one repeats its end). Back-face culling must be off (it is, for 2D frames).
/// </summary>
public static class RoundedRects
{
    public static void Fill(LayoutRect r, float radius, Color color)
    {
        radius = Clamp(r, radius);
        int segments = Segments(radius);
        Begin(color, 4 * (3 + 4 * (segments + 1) / 2));
        Quad(r.X + radius, r.Y, r.Width - 2 * radius, r.Height);
        Quad(r.X, r.Y + radius, radius, r.Height - 2 * radius);
        Quad(r.Right - radius, r.Y + radius, radius, r.Height - 2 * radius);
        for (int corner = 0; corner < (segments > 0 ? 4 : 0); corner++)
        {
            var centre = Centre(r, radius, corner);
            for (int i = 0; i < segments; i += 2)
                Vertices(centre, Arc(centre, radius, corner, i), Arc(centre, radius, corner, i + 1), Arc(centre, radius, corner, Math.Min(i + 2, segments)));
        }
        Rlgl.End();
    }

    public static void Outline(LayoutRect r, float radius, float width, Color color)
    {
        radius = Clamp(r, radius);
        float inner = MathF.Max(0, radius - width);
        int segments = Segments(radius);
        Begin(color, 4 * (4 + 4 * segments));
        Quad(r.X + radius, r.Y, r.Width - 2 * radius, width);
        Quad(r.X + radius, r.Bottom - width, r.Width - 2 * radius, width);
        Quad(r.X, r.Y + radius, width, r.Height - 2 * radius);
        Quad(r.Right - width, r.Y + radius, width, r.Height - 2 * radius);
        for (int corner = 0; corner < (segments > 0 ? 4 : 0); corner++)
        {
            var centre = Centre(r, radius, corner);
            for (int i = 0; i < segments; i++)
                Vertices(Arc(centre, radius, corner, i), Arc(centre, inner, corner, i), Arc(centre, inner, corner, i + 1), Arc(centre, radius, corner, i + 1));
        }
        Rlgl.End();
    }

    private static float Clamp(LayoutRect r, float radius) => MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));

    private const int MinSegments = 2, MaxSegments = 10;

    private static int Segments(float radius) => radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(radius / 3), MinSegments, MaxSegments);

    /// <summary>Corners clockwise from the top left, each with the angle its quarter circle starts at (degrees, y down).</summary>
    private static readonly float[] CornerStarts = { 180, 270, 0, 90 };

    private static Vector2 Centre(LayoutRect r, float radius, int corner) => new(
        corner is 0 or 3 ? r.X + radius : r.Right - radius,
        corner < 2 ? r.Y + radius : r.Bottom - radius);

    /// <summary>
    /// Unit vectors of every arc step, by segment count, corner and step, worked out once. An arc's steps
    /// follow its own radius's segment count, so an inner arc with fewer segments runs on past its quarter.
    /// </summary>
    private static readonly Vector2[,,] Directions = MakeDirections();

    private static Vector2[,,] MakeDirections()
    {
        var table = new Vector2[MaxSegments + 1, 4, MaxSegments + 1];
        for (int segments = MinSegments; segments <= MaxSegments; segments++)
            for (int corner = 0; corner < 4; corner++)
                for (int step = 0; step <= MaxSegments; step++)
                {
                    float angle = (CornerStarts[corner] + 90f * step / segments) * MathF.PI / 180;
                    table[segments, corner, step] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                }
        return table;
    }

    private static Vector2 Arc(Vector2 centre, float radius, int corner, int step) =>
        centre + Directions[Segments(MathF.Max(radius, 1)), corner, step] * radius;

    private static void Begin(Color color, int vertices)
    {
        var texture = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(rec.X / texture.Width, rec.Y / texture.Height); // rlgl gives it to every vertex that follows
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

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
}
