namespace Vitrine.Desktop.Text;

/// <summary>The fonts embedded in this assembly (DejaVu Sans, with its licence beside them in the repository).</summary>
public static class FontResources
{
    public static byte[] Regular => Read("Fonts/DejaVuSans.ttf");
    public static byte[] Bold => Read("Fonts/DejaVuSans-Bold.ttf");

    private static byte[] Read(string name)
    {
        using var stream = typeof(FontResources).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"ressource de police absente : {name}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
