using Vitrine.Platform.Nodes;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Parts;

/// <summary>
/// A picture on its node, tinted by <see cref="Color"/>, optionally keeping its aspect ratio. A picture that
/// can be had again (<see cref="Reload"/>) is let go while its node lies far off screen and fetched again
/// when it comes near; meanwhile the view still tells the picture's size.
/// </summary>
public sealed class ImageView : NodeComponent, IViewerPart, ICloneAware
{
    private Picture? picture;
    /// <summary>Far off screen: a reloadable picture is not held. The size of the one let go, if any.</summary>
    private bool far;
    private (int Width, int Height)? released;
    private int reloads;

    /// <summary>How to get the picture set last back once let go (the file's shared picture, the fetched bytes decoded
    /// again); null: the picture is always held. Set it before the picture.</summary>
    public Func<Task<Picture?>>? Reload;

    public Rgba Color = Rgba.White;
    public bool PreserveAspect;

    /// <summary>A file under the application's assets shown until a script sets a picture (a default picture).</summary>
    public string? Asset;

    public Picture? Picture
    {
        get => picture;
        set
        {
            if (ReferenceEquals(picture, value) && released is null) return;
            reloads++;
            released = null;
            picture = value;
            if (far) LetGo();
            Revision++;
            Node?.Stage?.NoteChange();
        }
    }

    public int Revision { get; private set; }

    /// <summary>Why the last load brought no picture, if it did not: a viewer says so rather than show nothing.</summary>
    public PictureFailure Failure { get; set; }

    /// <summary>The last load brought no picture (missing, unreadable, refused).</summary>
    public bool Unavailable => Failure != PictureFailure.None;
    public int NaturalWidth => picture?.Width ?? released?.Width ?? 0;
    public int NaturalHeight => picture?.Height ?? released?.Height ?? 0;

    /// <summary>What the program holds for this picture (a texture); disposed with the node.</summary>
    public IDisposable? RendererState { get; set; }

    public string Describe() => picture is null && released is null ? "none" : $"image {NaturalWidth}x{NaturalHeight}";

    /// <summary>Whether a picture was let go for being far off screen.</summary>
    public bool IsReleased => released is not null;

    /// <summary>Far off screen: lets a reloadable picture go (its texture too). Near again: gets it back.</summary>
    public override void SetFar(bool isFar)
    {
        if (far == isFar) return;
        far = isFar;
        if (far) LetGo();
        else if (released is not null && Reload is { } reload && Node?.Stage is { } stage) Restore(stage, reload);
    }

    private void LetGo()
    {
        if (picture is null || Reload is null) return;
        released = (picture.Width, picture.Height);
        picture = null;
        RendererState?.Dispose();
        RendererState = null;
    }

    private void Restore(Stage stage, Func<Task<Picture?>> reload)
    {
        int load = ++reloads;
        stage.Tasks.Start(nameof(Restore), async () =>
        {
            var again = await reload();
            // A newer picture, or far again meanwhile: this one is not wanted any more.
            if (load != reloads || far || released is null) return;
            released = null;
            picture = again;
            Revision++;
            stage.NoteChange();
        });
    }

    /// <summary>A copy shares the picture but not the original's texture handle, which the original releases.</summary>
    public void AfterClone(NodeComponent original) => RendererState = null;

    protected internal override void OnDestroyed()
    {
        RendererState?.Dispose();
        RendererState = null;
    }
}

/// <summary>Why a picture view has no picture.</summary>
public enum PictureFailure
{
    None,
    /// <summary>Missing, or bytes that are no picture.</summary>
    Unreadable,
    /// <summary>A header that claims more than <see cref="Picture.MaxPixels"/>: never decoded.</summary>
    TooLarge,
}
