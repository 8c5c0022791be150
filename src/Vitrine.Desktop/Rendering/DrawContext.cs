using Raylib_cs;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The frame's drawing: its <see cref="DrawList"/>, and the clip rectangles of the nodes being drawn,
/// nested by intersection and applied as a scissor (after sending what was drawn under the previous one).
/// Rectangles are in the layout's pixels; the scissor, in the screen's, is <see cref="Scale"/> times larger.
/// </summary>
public sealed class DrawContext(float scale = 1)
{
    private readonly Stack<LayoutRect> clips = new();

    public float Scale { get; } = scale;

    public DrawList List { get; } = new();

    public LayoutRect Screen { get; private set; }
    public LayoutRect Clip => clips.Count > 0 ? clips.Peek() : Screen;

    /// <summary>Inside a clipping node: nodes wholly outside the clip are skipped with their subtree.</summary>
    public bool Clipped => clips.Count > 0;

    public void Begin(int width, int height)
    {
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        Screen = new LayoutRect(0, 0, width, height);
    }

    public void PushClip(LayoutRect rect)
    {
        clips.Push(Clip.Intersect(rect));
        Apply();
    }

    public void PopClip()
    {
        clips.Pop();
        Apply();
    }

    /// <summary>Sets the scissor again after a painter that used its own (the PDF view does).</summary>
    public void Apply()
    {
        List.Flush();
        if (clips.Count == 0) { Raylib.EndScissorMode(); return; }
        Scissor(Clip, Scale);
    }

    /// <summary>A scissor on the screen's whole pixels around a rectangle of the layout's.</summary>
    public static void Scissor(LayoutRect c, float scale)
    {
        int left = (int)MathF.Floor(c.X * scale), top = (int)MathF.Floor(c.Y * scale);
        Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(c.Right * scale) - left, (int)MathF.Ceiling(c.Bottom * scale) - top);
    }
}
