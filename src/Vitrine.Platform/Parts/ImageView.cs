using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>A picture on its node, tinted by <see cref="Color"/>, optionally keeping its aspect ratio.</summary>
public sealed class ImageView : NodeComponent, IViewerPart, ICloneAware
{
    private Picture? picture;

    public Rgba Color = Rgba.White;
    public bool PreserveAspect;

    /// <summary>A file under the application's assets shown until a script sets a picture (a default picture).</summary>
    public string? Asset;

    public Picture? Picture
    {
        get => picture;
        set
        {
            if (ReferenceEquals(picture, value)) return;
            picture = value;
            Revision++;
            Node?.Stage?.NoteChange();
        }
    }

    public int Revision { get; private set; }

    /// <summary>The last load brought no picture (missing, unreadable, refused): a viewer says so rather than show nothing.</summary>
    public bool Unavailable { get; set; }
    public int NaturalWidth => picture?.Width ?? 0;
    public int NaturalHeight => picture?.Height ?? 0;

    /// <summary>What the program holds for this picture (a texture); disposed with the node.</summary>
    public IDisposable? RendererState { get; set; }

    public void SetColor(int r, int g, int b, int a) => Color = Rgba.FromBytes(r, g, b, a);

    public string Describe() => picture is null ? "none" : $"image {picture.Width}x{picture.Height}";

    /// <summary>A copy shares the picture but not the original's texture handle, which the original releases.</summary>
    public void AfterClone(NodeComponent original) => RendererState = null;

    protected internal override void OnDestroyed()
    {
        RendererState?.Dispose();
        RendererState = null;
    }
}
