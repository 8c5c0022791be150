/*
 * Turns a shape's contours into rows of pixel coverage that Canvas blends. Scan has Edges break
 * the contours into upward or downward segments, crosses them with a few horizontal sample lines
 * per row, and lets AddSpan accumulate each filled stretch in one buffer reused from row to row.
 * The callback runs from top to bottom, only for rows where something was covered.
 */
using System.Numerics;

namespace Vitrine.Server.Demo.Drawing;

/// <summary>
/// Scan conversion with anti-aliasing: for each pixel row, the share of every pixel that a shape covers
/// (0 to 1), measured on <see cref="SubRows"/> sample lines per row with exact horizontal span ends.
/// </summary>
internal static class Coverage
{
    /// <summary>
    /// Each line adds at most 1/5, so horizontal borders have coarse steps while vertical ones are
    /// exact. Time grows in proportion to this number.
    /// </summary>
    private const int SubRows = 5;

    /// <summary>
    /// Y0 is less than Y1; Winding is 1 if the contour ran down the screen here, -1 if it ran up.
    /// </summary>
    private readonly record struct Edge(float X0, float Y0, float X1, float Y1, int Winding);

    /// <summary>Calls <paramref name="row"/> with each row's index, its first covered column and the coverage from there.</summary>
    public static void Scan(Shape shape, int width, int height, RowAction row)
    {
        var edges = Edges(shape);
        // Min and Max below would throw on an empty list.
        if (edges.Count == 0) return;
        var top = Math.Max(0, (int)MathF.Floor(edges.Min(e => MathF.Min(e.Y0, e.Y1))));
        var bottom = Math.Min(height - 1, (int)MathF.Ceiling(edges.Max(e => MathF.Max(e.Y0, e.Y1))));
        // The extra cell takes the zero-width remainder of a span that ends exactly at the right
        // border, where AddSpan's end index equals width.
        var cover = new float[width + 1];
        var crossings = new List<(float X, int Winding)>();
        for (var y = top; y <= bottom; y++)
        {
            int first = width, last = -1;
            for (var sub = 0; sub < SubRows; sub++)
            {
                var sampleY = y + (sub + 0.5f) / SubRows;
                crossings.Clear();
                // The half-open test counts a vertex shared by two stacked edges once, not twice.
                foreach (var edge in edges)
                    if (sampleY >= edge.Y0 && sampleY < edge.Y1)
                        crossings.Add((edge.X0 + (sampleY - edge.Y0) * (edge.X1 - edge.X0) / (edge.Y1 - edge.Y0), edge.Winding));
                crossings.Sort((a, b) => a.X.CompareTo(b.X));
                var winding = 0;
                for (var i = 0; i < crossings.Count - 1; i++)
                {
                    // The running sum is non-zero inside the shape. Through the middle of a ring
                    // the crossings are -1, +1, -1, +1, giving sums -1, 0, -1: the hole is left
                    // out.
                    winding += crossings[i].Winding;
                    if (winding != 0) AddSpan(cover, width, crossings[i].X, crossings[i + 1].X, ref first, ref last);
                }
            }
            if (last < first) continue;
            row(y, first, cover.AsSpan(first, last - first + 1));
            // Must follow the callback, which reads this same buffer; only the touched cells need
            // resetting.
            Array.Clear(cover, first, last - first + 1);
        }
    }

    public delegate void RowAction(int y, int firstColumn, ReadOnlySpan<float> coverage);

    private static List<Edge> Edges(Shape shape)
    {
        var edges = new List<Edge>();
        foreach (var contour in shape.Contours)
            for (var i = 0; i < contour.Length; i++)
            {
                Vector2 a = contour[i], b = contour[(i + 1) % contour.Length];
                // A horizontal edge bounds no sample line and would make the slope's divisor zero.
                if (a.Y == b.Y) continue;
                edges.Add(a.Y < b.Y ? new Edge(a.X, a.Y, b.X, b.Y, 1) : new Edge(b.X, b.Y, a.X, a.Y, -1));
            }
        return edges;
    }

    private static void AddSpan(float[] cover, int width, float from, float to, ref int first, ref int last)
    {
        // A span from 2.25 to 5.5 adds 0.15 to column 2, 0.2 to columns 3 and 4, and 0.1 to column
        // 5.
        const float weight = 1f / SubRows;
        from = Math.Clamp(from, 0, width);
        to = Math.Clamp(to, 0, width);
        if (to <= from) return;
        int start = (int)from, end = (int)to;
        if (start == end) cover[start] += (to - from) * weight;
        else
        {
            cover[start] += (start + 1 - from) * weight;
            for (var x = start + 1; x < end; x++) cover[x] += weight;
            cover[end] += (to - end) * weight;
        }
        first = Math.Min(first, start);
        last = Math.Min(width - 1, Math.Max(last, end));
    }
}
