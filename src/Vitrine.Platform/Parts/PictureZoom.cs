using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Parts;

/// <summary>
/// Zoom and drag of the picture on this node, which is drawn fitted to the node at scale 1. Zooming keeps the
/// point under the pointer in place; the picture can be dragged only as far as it overflows the node, so it
/// never uncovers an edge it could fill. A new picture starts fitted again.
/// </summary>
public sealed class PictureZoom : NodeComponent
{
    public override bool TakesHits => true;

    public const float MinimumScale = 1, MaximumScale = 8, Step = 1.25f;

    private Picture? zoomed;
    private float scale = 1;
    private Vector2 pan;

    /// <summary>1: the whole picture fitted to the node.</summary>
    public float Scale => Current() ? scale : 1;

    /// <summary>How far the picture's centre sits from the fitted picture's centre, in pixels.</summary>
    public Vector2 Pan => Current() ? pan : Vector2.Zero;

    /// <summary>Zooms by <paramref name="factor"/> around <paramref name="anchor"/>, a point of the node (from its top-left corner).</summary>
    public void ZoomBy(float factor, Vector2 anchor)
    {
        if (Fitted() is not { } fitted) return;
        float before = Scale, after = Math.Clamp(before * factor, MinimumScale, MaximumScale);
        var centre = fitted.Center + Pan;
        // The anchor keeps its place on the picture: its distance to the picture's centre scales with it.
        var newCentre = anchor - (anchor - centre) * (after / before);
        Set(after, newCentre - fitted.Center, fitted);
    }

    public void ZoomIn() => ZoomBy(Step, Centre());

    public void ZoomOut() => ZoomBy(1 / Step, Centre());

    /// <summary>Moves the zoomed picture with the pointer; at scale 1 nothing moves.</summary>
    public void DragBy(Vector2 delta)
    {
        if (Fitted() is { } fitted) Set(Scale, Pan + delta, fitted);
    }

    /// <summary>Where the picture is drawn, given where it is drawn fitted (both in the same coordinates).</summary>
    public LayoutRect Place(LayoutRect fitted)
    {
        float w = fitted.Width * Scale, h = fitted.Height * Scale;
        var centre = fitted.Center + Pan;
        return new LayoutRect(centre.X - w / 2, centre.Y - h / 2, w, h);
    }

    private void Set(float newScale, Vector2 newPan, LayoutRect fitted)
    {
        var room = Node.LayoutRect.Size;
        var overflow = Vector2.Max(Vector2.Zero, (fitted.Size * newScale - room) / 2);
        // The fitted picture is centred in the node, so a pan within the overflow keeps both edges covered.
        (scale, pan, zoomed) = (newScale, Vector2.Clamp(newPan, -overflow, overflow), Shown());
    }

    /// <summary>The fitted picture in the node's own coordinates; null without a picture or a size.</summary>
    private LayoutRect? Fitted()
    {
        var size = Node.LayoutRect.Size;
        if (Shown() is not { } picture || size.X <= 0 || size.Y <= 0) return null;
        return new LayoutRect(0, 0, size.X, size.Y).Fit(picture.Width, picture.Height);
    }

    private Vector2 Centre() => Node.LayoutRect.Size / 2;

    private Picture? Shown() => Node.Get<ImageView>()?.Picture;

    private bool Current() => zoomed is not null && ReferenceEquals(zoomed, Shown());
}
