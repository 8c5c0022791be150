using Raylib_cs;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// Tiles as GPU textures. Released textures are kept for reuse: while scrolling at one zoom every tile
/// has the same size, so most uploads only replace pixels. UI thread only, with a window open.
/// </summary>
public sealed class RaylibTileTextures : ITileTextures<Texture2D>, IDisposable
{
    private const int SpareLimit = 6;
    private readonly List<Texture2D> spare = new();

    public Texture2D Upload(RgbaBitmap bitmap)
    {
        int index = spare.FindIndex(t => t.Width == bitmap.Width && t.Height == bitmap.Height);
        Texture2D texture;
        if (index >= 0)
        {
            texture = spare[index];
            spare.RemoveAt(index);
        }
        else texture = Create(bitmap.Width, bitmap.Height);
        Raylib.UpdateTexture(texture, bitmap.Pixels);
        return texture;
    }

    public void Release(Texture2D texture)
    {
        spare.Add(texture);
        if (spare.Count <= SpareLimit) return;
        Raylib.UnloadTexture(spare[0]);
        spare.RemoveAt(0);
    }

    public void Dispose()
    {
        foreach (var texture in spare) Raylib.UnloadTexture(texture);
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
