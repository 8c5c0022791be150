using Raylib_cs;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Atlas pages as plain gray-alpha textures, the font atlases' own format, so a line drawn from its slot
/// with the label's colour gives the pixels of its glyphs. Plain textures and not render targets: Mesa's
/// software renderer makes a frame wait when it samples a texture that is a framebuffer's. UI thread only.
/// </summary>
public sealed class RaylibAtlasPages : IAtlasPages, IDisposable
{
    private const PixelFormat Format = PixelFormat.UncompressedGrayAlpha;
    private readonly Dictionary<int, Texture2D> textures = new();
    private int lastId;

    public unsafe int Create(int width, int height)
    {
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, Format, 1), Width = width, Height = height, Mipmaps = 1, Format = Format };
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        textures[++lastId] = texture;
        return lastId;
    }

    public void Release(int page)
    {
        Raylib.UnloadTexture(textures[page]);
        textures.Remove(page);
    }

    public Texture2D TextureOf(int page) => textures[page];

    public void Upload(int page, PackedRect rect, byte[] grayAlpha) =>
        Raylib.UpdateTextureRec(textures[page], new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), grayAlpha);

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
