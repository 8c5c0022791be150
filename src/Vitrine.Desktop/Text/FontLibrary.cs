namespace Vitrine.Desktop.Text;

/// <summary>
/// Font atlases by pixel size and weight, made on first use (a scaled atlas blurs, so one per size), each
/// rasterised at its size times the UI scale.
/// </summary>
public sealed class FontLibrary(float scale = 1) : IDisposable
{
    private readonly Dictionary<(int Size, bool Bold), FontFace> faces = new();
    private readonly byte[] regular = FontResources.Regular, bold = FontResources.Bold;

    public FontFace Get(float size, bool isBold = false)
    {
        int pixels = Math.Clamp((int)MathF.Round(size), 6, 160);
        if (!faces.TryGetValue((pixels, isBold), out var face))
            faces[(pixels, isBold)] = face = isBold ? new FontFace(bold, pixels, scale) : new FontFace(regular, pixels, scale, () => Get(pixels, true));
        return face;
    }

    public void Dispose()
    {
        foreach (var face in faces.Values) face.Dispose();
        faces.Clear();
    }
}
