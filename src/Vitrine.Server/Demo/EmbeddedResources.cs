using System.Reflection;

namespace Vitrine.Server.Demo;

/// <summary>Files built into the server assembly: the fonts and the demo's video clips.</summary>
internal static class EmbeddedResources
{
    public const string RegularFont = "Fonts.DejaVuSans.ttf";
    public const string BoldFont = "Fonts.DejaVuSans-Bold.ttf";

    /// <summary>The resource of one of the demo's clips (<see cref="ItemFactory.Clips"/>).</summary>
    public static string Clip(string file) => "Demo." + file;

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
