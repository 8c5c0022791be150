using System.Reflection;

namespace Vitrine.Server.Demo;

/// <summary>Files built into the server assembly: the fonts and the demo's video clip.</summary>
internal static class EmbeddedResources
{
    public const string RegularFont = "Fonts.DejaVuSans.ttf";
    public const string BoldFont = "Fonts.DejaVuSans-Bold.ttf";
    public const string VideoClip = "Demo.presentation-orvanne.mp4";

    public static Stream Open(string name) =>
        Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
        ?? throw new InvalidOperationException($"Resource missing from the server assembly: {name}");

    public static byte[] Read(string name)
    {
        using var stream = Open(name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
