namespace Vitrine.Desktop.Pdf;

/// <summary>Turns rendered tiles into whatever the screen draws (GPU textures in the window).</summary>
public interface ITileTextures<T>
{
    /// <summary>Copies the pixels: the bitmap's buffer is reused once this returns.</summary>
    T Upload(RgbaBitmap bitmap);
    void Release(T texture);
}
