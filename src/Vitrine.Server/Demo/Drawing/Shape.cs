using System.Numerics;

namespace Vitrine.Server.Demo.Drawing;

/// <summary>
/// A filled outline: closed contours of points, filled by the non-zero winding rule. A contour wound the
/// other way round inside another one cuts a hole (see <see cref="Ring"/>).
/// </summary>
internal sealed class Shape
{
    private const int CurveSteps = 24;

    private readonly List<Vector2[]> contours = [];

    public IReadOnlyList<Vector2[]> Contours => contours;

    public Shape Add(params Vector2[] contour)
    {
        if (contour.Length >= 3) contours.Add(contour);
        return this;
    }

    public static Shape Polygon(params Vector2[] points) => new Shape().Add(points);

    public static Shape Rect(float x, float y, float width, float height) =>
        Polygon(new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height));

    public static Shape RoundRect(float x, float y, float width, float height, float radius)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var points = new List<Vector2>();
        Corner(points, new(x + width - radius, y + radius), radius, -90);
        Corner(points, new(x + width - radius, y + height - radius), radius, 0);
        Corner(points, new(x + radius, y + height - radius), radius, 90);
        Corner(points, new(x + radius, y + radius), radius, 180);
        return Polygon([.. points]);
    }

    public static Shape Circle(Vector2 centre, float radius) => Polygon(Arc(centre, radius, 0, 360, clockwise: true));

    /// <summary>A circle's outline of the given width, centred on the radius.</summary>
    public static Shape Ring(Vector2 centre, float radius, float width) =>
        Polygon(Arc(centre, radius + width / 2, 0, 360, clockwise: true))
            .Add(Arc(centre, radius - width / 2, 0, 360, clockwise: false));

    /// <summary>A straight stroke of the given width between two points.</summary>
    public static Shape Line(Vector2 from, Vector2 to, float width)
    {
        var along = to - from;
        if (along == Vector2.Zero) return new Shape();
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width / 2);
        return Polygon(from + side, to + side, to - side, from - side);
    }

    /// <summary>The points of a cubic Bézier curve from <paramref name="start"/>, without the start itself.</summary>
    public static IEnumerable<Vector2> Cubic(Vector2 start, Vector2 control1, Vector2 control2, Vector2 end)
    {
        for (var step = 1; step <= CurveSteps; step++)
        {
            var t = step / (float)CurveSteps;
            var u = 1 - t;
            yield return u * u * u * start + 3 * u * u * t * control1 + 3 * u * t * t * control2 + t * t * t * end;
        }
    }

    /// <summary>This shape turned by <paramref name="degrees"/> (clockwise on screen) about <paramref name="pivot"/>.</summary>
    public Shape Rotated(Vector2 pivot, float degrees)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180, pivot);
        var rotated = new Shape();
        foreach (var contour in contours) rotated.Add([.. contour.Select(point => Vector2.Transform(point, turn))]);
        return rotated;
    }

    private static void Corner(List<Vector2> points, Vector2 centre, float radius, float fromDegrees) =>
        points.AddRange(Arc(centre, radius, fromDegrees, fromDegrees + 90, clockwise: true));

    private static Vector2[] Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, bool clockwise)
    {
        var steps = Math.Max(4, (int)(MathF.Sqrt(Math.Max(radius, 1)) * 6 * (toDegrees - fromDegrees) / 360));
        var points = new Vector2[steps + 1];
        for (var step = 0; step <= steps; step++)
        {
            var degrees = fromDegrees + (toDegrees - fromDegrees) * step / steps;
            var angle = (clockwise ? degrees : -degrees) * MathF.PI / 180;
            points[step] = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }
}
