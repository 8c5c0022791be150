using Raylib_cs;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// Tiles as GPU textures. Released textures are kept for reuse: while scrolling at one zoom every tile
/// has the same size, so most uploads only replace pixels. UI thread only, with a window open.
/// </summary>
public sealed class RaylibTileTextures : ITileTextures<TileTexture>, IDisposable
{
    private const int SpareLimit = 6;
    private readonly List<TileTexture> spare = new();

    public TileTexture Upload(RgbaBitmap bitmap)
    {
        int index = spare.FindIndex(t => t.Texture.Width == bitmap.Width && t.Texture.Height == bitmap.Height);
        if (index < 0) return new TileTexture(Create(bitmap));
        var tile = spare[index];
        spare.RemoveAt(index);
        Raylib.UpdateTexture(tile.Texture, bitmap.Pixels);
        return tile;
    }

    public void Release(TileTexture texture)
    {
        spare.Add(texture);
        if (spare.Count <= SpareLimit) return;
        Raylib.UnloadTexture(spare[0].Texture);
        spare.RemoveAt(0);
    }

    public void Dispose()
    {
        foreach (var tile in spare) Raylib.UnloadTexture(tile.Texture);
        spare.Clear();
    }

    /// <summary>A texture made from the bitmap's pixels in one upload.</summary>
    private static unsafe Texture2D Create(RgbaBitmap bitmap)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        uint id;
        fixed (byte* pixels = bitmap.Pixels) id = Rlgl.LoadTexture(pixels, bitmap.Width, bitmap.Height, format, 1);
        var texture = new Texture2D { Id = id, Width = bitmap.Width, Height = bitmap.Height, Mipmaps = 1, Format = format };
        // Bilinear: tiles of an earlier zoom are drawn scaled until the new ones arrive.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}

/// <summary>
/// One tile's texture. A class around raylib's struct: the tile cache and the framework's collections over
/// its pictures then run precompiled code (code over another library's struct is compiled on first call).
/// </summary>
public sealed class TileTexture(Texture2D texture)
{
    public Texture2D Texture { get; } = texture;
}
