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
        TileTexture tile;
        if (index >= 0)
        {
            tile = spare[index];
            spare.RemoveAt(index);
        }
        else tile = new TileTexture(Create(bitmap.Width, bitmap.Height));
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

    private static Texture2D Create(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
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
