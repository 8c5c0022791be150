using System.Numerics;

namespace Vitrine.Platform.Values;

/// <summary>
/// An axis-aligned rectangle in pixels, y growing downwards. It holds its left and top edges and not its right and
/// bottom ones, so rectangles side by side share no point.
/// </summary>
public readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public bool Overlaps(LayoutRect other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public LayoutRect Intersect(LayoutRect other)
    {
        float left = MathF.Max(X, other.X), top = MathF.Max(Y, other.Y);
        float right = MathF.Min(Right, other.Right), bottom = MathF.Min(Bottom, other.Bottom);
        return new LayoutRect(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    public LayoutRect Offset(Vector2 by) => this with { X = X + by.X, Y = Y + by.Y };

    /// <summary>The largest rectangle of a picture's proportions inside this one, centred.</summary>
    public LayoutRect Fit(float width, float height)
    {
        float scale = MathF.Min(Width / width, Height / height);
        float w = width * scale, h = height * scale;
        return new LayoutRect(X + (Width - w) / 2, Y + (Height - h) / 2, w, h);
    }

    public LayoutRect Inset(float by) => new(X + by, Y + by, MathF.Max(0, Width - 2 * by), MathF.Max(0, Height - 2 * by));
}
