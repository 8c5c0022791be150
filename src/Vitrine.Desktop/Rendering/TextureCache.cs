using Raylib_cs;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// One GPU texture per decoded picture, shared by the picture views that show it and released when the
/// last of them lets go (its picture replaced or its node destroyed). UI thread only.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, (Texture2D Texture, int Users)> textures = new(ReferenceEqualityComparer.Instance);

    public int Count => textures.Count;

    public TextureLease Acquire(Picture picture)
    {
        if (textures.TryGetValue(picture, out var entry)) textures[picture] = entry with { Users = entry.Users + 1 };
        else textures[picture] = (Upload(picture), 1);
        return new TextureLease(this, picture);
    }

    public Texture2D TextureOf(Picture picture) => textures[picture].Texture;

    internal void Release(Picture picture)
    {
        var entry = textures[picture];
        if (entry.Users > 1) { textures[picture] = entry with { Users = entry.Users - 1 }; return; }
        Raylib.UnloadTexture(entry.Texture);
        textures.Remove(picture);
    }

    private static unsafe Texture2D Upload(Picture picture)
    {
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Image
            {
                Data = pixels, Width = picture.Width, Height = picture.Height,
                Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}

/// <summary>A picture view's hold on a texture; disposing it twice releases once.</summary>
public sealed class TextureLease : IDisposable
{
    private TextureCache? cache;

    internal TextureLease(TextureCache cache, Picture picture)
    {
        this.cache = cache;
        Picture = picture;
    }

    public Picture Picture { get; }
    public bool IsReleased => cache is null;
    public Texture2D Texture => cache!.TextureOf(Picture);

    public void Dispose()
    {
        cache?.Release(Picture);
        cache = null;
    }
}
