using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Collects a clip region's drawing and sends it grouped by texture: every texture change costs a draw
/// call, and under a software renderer draw calls are most of a frame. A command joins the latest group
/// of its texture only when it overlaps nothing drawn since that group, so the picture is the one the
/// tree's order gives. Scissor changes and rotations flush first.
/// </summary>
public sealed class DrawList
{
    private const uint ShapesKey = 0;
    private const int Lookback = 8;
    private readonly List<Batch> batches = new();
    private readonly Stack<Batch> spare = new();
    private int immediate;

    public void Fill(LayoutRect rect, float radius, Color color)
    {
        if (color.A == 0 || rect.IsEmpty) return;
        Add(new DrawCommand(DrawKind.Fill, ShapesKey, rect, color) { Rect = rect, Radius = radius });
    }

    public void Outline(LayoutRect rect, float radius, float width, Color color)
    {
        if (color.A == 0 || width <= 0 || rect.IsEmpty) return;
        Add(new DrawCommand(DrawKind.Outline, ShapesKey, rect, color) { Rect = rect, Radius = radius, Width = width });
    }

    public void Line(Vector2 from, Vector2 to, float width, Color color)
    {
        var bounds = new LayoutRect(MathF.Min(from.X, to.X) - width, MathF.Min(from.Y, to.Y) - width,
            MathF.Abs(to.X - from.X) + 2 * width, MathF.Abs(to.Y - from.Y) + 2 * width);
        Add(new DrawCommand(DrawKind.Line, ShapesKey, bounds, color) { From = from, To = to, Width = width });
    }

    public void Texture(Texture2D texture, Rectangle source, LayoutRect target, Color tint)
    {
        if (tint.A == 0) return;
        Add(new DrawCommand(DrawKind.Texture, texture.Id, target, tint) { Texture = texture, Source = source, Rect = target });
    }

    /// <summary>A line of text at a whole-pixel position; its box is padded for accents above and below the line.</summary>
    public void Text(FontFace face, TextLine line, Vector2 at, Color color)
    {
        if (line.Codepoints.Length == 0 || color.A == 0) return;
        float pad = MathF.Ceiling(face.PixelSize * 0.3f);
        var bounds = new LayoutRect(at.X - pad, at.Y - pad, line.Width + 2 * pad, face.LineHeight + 2 * pad);
        Add(new DrawCommand(DrawKind.Text, face.Font.Texture.Id, bounds, color) { Face = face, Line = line, From = at });
    }

    /// <summary>Until the matching <see cref="EndImmediate"/>, commands draw at once (inside a rotation, say).</summary>
    public void BeginImmediate()
    {
        Flush();
        immediate++;
    }

    public void EndImmediate() => immediate--;

    public void Flush()
    {
        foreach (var batch in batches)
        {
            foreach (var command in batch.Commands) command.Execute();
            batch.Commands.Clear();
            spare.Push(batch);
        }
        batches.Clear();
    }

    private void Add(in DrawCommand command)
    {
        if (immediate > 0) { command.Execute(); return; }
        for (int i = batches.Count - 1; i >= 0 && i >= batches.Count - Lookback; i--)
        {
            if (batches[i].Key == command.Key) { batches[i].Commands.Add(command); return; }
            if (batches[i].Overlaps(command.Bounds)) break;
        }
        var fresh = spare.Count > 0 ? spare.Pop() : new Batch();
        fresh.Key = command.Key;
        fresh.Commands.Add(command);
        batches.Add(fresh);
    }

    private sealed class Batch
    {
        public uint Key;
        public readonly List<DrawCommand> Commands = new();

        public bool Overlaps(LayoutRect bounds)
        {
            foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands))
                if (c.Bounds.Overlaps(bounds)) return true;
            return false;
        }
    }
}

internal enum DrawKind { Fill, Outline, Line, Texture, Text }

/// <summary>One deferred raylib call and the screen box it may touch.</summary>
internal readonly record struct DrawCommand(DrawKind Kind, uint Key, LayoutRect Bounds, Color Color)
{
    public LayoutRect Rect { get; init; }
    public float Radius { get; init; }
    public float Width { get; init; }
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public Texture2D Texture { get; init; }
    public Rectangle Source { get; init; }
    public FontFace? Face { get; init; }
    public TextLine? Line { get; init; }

    public void Execute()
    {
        switch (Kind)
        {
            case DrawKind.Fill when Radius <= 0: Raylib.DrawRectangleRec(Rect.ToRectangle(), Color); break;
            case DrawKind.Fill: RoundedRects.Fill(Rect, Radius, Color); break;
            case DrawKind.Outline: RoundedRects.Outline(Rect, Radius, Width, Color); break;
            case DrawKind.Line: Raylib.DrawLineEx(From, To, Width, Color); break;
            case DrawKind.Texture: Raylib.DrawTexturePro(Texture, Source, Rect.ToRectangle(), Vector2.Zero, 0, Color); break;
            case DrawKind.Text: Face!.Draw(Line!, From, Color); break;
        }
    }
}
