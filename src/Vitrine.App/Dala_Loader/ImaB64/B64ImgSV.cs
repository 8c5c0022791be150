using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// Shows a picture file of the data directory; when it is not there (or does not decode), the type's default
/// picture or the file server's copy. The size is set at once (from the file's header when it depends on the
/// picture); the pixels follow when decoded.
/// </summary>
public sealed class B64ImgSV : NodeScript
{
    private const int MinimumWidth = 200;
    private const int ResponsiveWidth = 205, ResponsiveHeight = 150;

    public UiNode? Target;
    public int sizeX;
    public int sizeY;
    public bool SetSize = true;
    public bool responsiveSize;
    public bool DATA_ctn;
    /// <summary>The name of the last picture loaded from the data directory.</summary>
    public string? urlREF;
    /// <summary>The number of the last load asked for: an earlier load that finishes later (a slow server, a large
    /// file) does not cover the picture asked for after it.</summary>
    private int latest;

    public void loadImage(string url)
    {
        View.Failure = PictureFailure.None;
        bool isStored = CatalogueFiles.IsStored(Stage, url);
        if (isStored && ReadsInBackground)
            ShowStored(url, 0, 0, Picture.LoadInBackground(Stage.Tasks, Stage.Data.PathOf(url)));
        // The header's size at once, the picture shared with every tile of the same file; none when the header is no picture's.
        else if (isStored && Stage.Pictures.Open(Stage.Data.PathOf(url)) is { } stored)
        {
            if (stored.TooLarge) RefuseTooLarge();
            else ShowStored(url, stored.Width, stored.Height, stored.Decoded);
        }
        else WithoutStoredPicture(url);
    }

    /// <summary>The size this loader gives does not depend on the picture and no default picture waits on the
    /// file's header: the file is read with its decoding, off the UI thread (a home screen of large pictures
    /// builds without reading them all first).</summary>
    private bool ReadsInBackground => (SetSize || responsiveSize) && Node.Get<imageDefault>() is null;

    private void ShowStored(string url, int width, int height, Task<Picture?> decoded)
    {
        int load = ++latest;
        var previous = urlREF;
        urlREF = url;
        ApplySize(width, height);
        StartTask(() => ShowDecoded(url, decoded, previous, load), nameof(loadImage));
    }

    /// <summary>
    /// The request waits for its turn: the tiles nearest the screen fetch first, a few at a time. A tile
    /// replaced meanwhile still sends its request, as it would have at once.
    /// </summary>
    public ResumableTask loadOnline(string url)
    {
        int load = ++latest;
        return StartTask(() => FetchOnline(url, load), nameof(loadOnline));
    }

    private async Task FetchOnline(string url, int load)
    {
        var stage = Stage;
        var address = CatalogueFiles.Address(CatalogueFiles.ServerBase(stage), url);
        var bytes = await Fetched(stage, address);
        var picture = bytes is null ? null : await Shared(stage, address, bytes);
        if (load != latest) return;
        if (picture is null)
        {
            View.Failure = Picture.IsTooLarge(Picture.ReadSize(bytes ?? [])) ? PictureFailure.TooLarge : PictureFailure.Unreadable;
            return;
        }
        // Far off screen the picture is let go; the fetched bytes are kept to decode it again.
        View.Reload = () => Shared(stage, address, bytes!);
        View.Picture = picture;
        ApplySize(picture.Width, picture.Height);
    }

    /// <summary>A picture this run already fetched (or is fetching) comes without a request nor a turn; the others
    /// wait for their turn, which another tile of the same picture may have used meanwhile.</summary>
    private async Task<byte[]?> Fetched(Platform.Nodes.Stage stage, string address)
    {
        var pictures = stage.FetchedPictures;
        if (pictures.InRun(address) is { } shared) return await shared;
        var turn = await stage.Fetches.Turn(Target ?? Node);
        if (pictures.InRun(address) is { } meanwhile)
        {
            turn.Dispose();
            return await meanwhile;
        }
        using (turn)
        {
            stage.Log.Write("FALL_BACK");
            return await pictures.Fetch(address);
        }
    }

    /// <summary>Every tile of the fetched picture shows one decoded copy.</summary>
    private static Task<Picture?> Shared(Platform.Nodes.Stage stage, string address, byte[] bytes) =>
        stage.Pictures.OpenFetched(address, bytes)?.Decoded ?? Task.FromResult<Picture?>(null);

    private void WithoutStoredPicture(string url)
    {
        if (DATA_ctn) Node.Get<imageDefault>()!.manualSet();
        else loadOnline(url);
    }

    private async Task ShowDecoded(string url, Task<Picture?> decoded, string? previous, int load)
    {
        var picture = await decoded;
        if (load != latest) return;
        if (picture is not null)
        {
            var stage = Stage;
            var path = stage.Data.PathOf(url);
            View.Reload = () => stage.Pictures.Open(path)?.Decoded ?? Task.FromResult<Picture?>(null);
            View.Picture = picture;
            return;
        }
        // A tile replaced while its picture decoded has nothing left to fall back on.
        if (Node.IsDestroyed) return;
        urlREF = previous;
        if (Picture.IsTooLarge(Picture.ReadSize(Stage.Data.PathOf(url)))) RefuseTooLarge();
        else WithoutStoredPicture(url);
    }

    /// <summary>
    /// A stored picture too large to decode is not fetched again from the server, whose copy is the same:
    /// a tile shows its type's default picture, a viewer says why it shows none.
    /// </summary>
    private void RefuseTooLarge()
    {
        ++latest;
        View.Failure = PictureFailure.TooLarge;
        Node.Get<imageDefault>()?.manualSet();
    }

    private ImageView View => Target!.Get<ImageView>()!;

    /// <summary>Natural size, the minimum width, then the configured size, then the responsive size.</summary>
    private void ApplySize(int width, int height)
    {
        var target = Target!;
        target.Width = width;
        target.Height = height;
        if (target.Width < MinimumWidth && !responsiveSize)
        {
            target.Height += MinimumWidth - target.Width;
            target.Width = MinimumWidth;
        }
        if (SetSize)
        {
            target.Width = sizeX;
            target.Height = sizeY;
        }
        if (responsiveSize)
        {
            target.Width = ResponsiveWidth;
            target.Height = ResponsiveHeight;
            View.PreserveAspect = true;
        }
    }
}
