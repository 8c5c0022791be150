using Raylib_cs;
using Vitrine.Platform.Layout;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The frame's drawing: its <see cref="DrawList"/>, and the clip rectangles of the nodes being drawn,
/// nested by intersection and applied as a scissor (after sending what was drawn under the previous one).
/// </summary>
public sealed class DrawContext
{
    private readonly Stack<LayoutRect> clips = new();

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
        var c = Clip;
        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }
}
