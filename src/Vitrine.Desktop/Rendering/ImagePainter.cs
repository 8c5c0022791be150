/*
 * Resolves a view's picture and queues it on the draw list as one tinted quad, keeping the texture
 * lease between frames in the view's own RendererState.
 */
using Raylib_cs;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>Draws picture views: the script's picture or the default asset, tinted, optionally keeping its aspect.</summary>
public sealed class ImagePainter(TextureCache textures, AssetPictures assets)
{
    public void Draw(DrawList list, ImageView view, LayoutRect box, float alpha)
    {
        var picture = view.Picture ?? assets.Get(view.Asset);
        var lease = view.RendererState as TextureLease;
        if (picture is null)
        {
            Release(view);
            return;
        }
        // The lease is reused only while it is live and holds this same picture object; another
        // instance, even with equal content, releases it and acquires anew.
        if (lease is null || lease.IsReleased || !ReferenceEquals(lease.Picture, picture))
        {
            Release(view);
            view.RendererState = lease = textures.Acquire(picture);
        }
        var target = view.PreserveAspect ? box.Fit(picture.Width, picture.Height) : box;
        // Zoom is applied to the fitted target, after the aspect is settled.
        if (view.Node.Get<PictureZoom>() is { } zoom) target = zoom.Place(target);
        var source = new Rectangle(0, 0, picture.Width, picture.Height);
        list.Texture(lease.Texture, source, target, view.Color.ToColor(alpha));
    }

    /// <summary>
    /// Clearing the state keeps a later call from disposing the same lease again; with no state
    /// this does nothing.
    /// </summary>
    private static void Release(ImageView view)
    {
        view.RendererState?.Dispose();
        view.RendererState = null;
    }
}
