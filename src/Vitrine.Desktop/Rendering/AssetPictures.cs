using Vitrine.Platform.Config;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Default pictures named by picture views (<see cref="ImageView.Asset"/>), read once from the assets folder:
/// the setting <c>Assets:Path</c>, else the Assets folder beside the program.
/// </summary>
public sealed class AssetPictures(string folder)
{
    private readonly Dictionary<string, Picture?> pictures = new(StringComparer.Ordinal);

    public static AssetPictures From(AppSettings settings) =>
        new(settings.Get("Assets:Path", Path.Combine(AppContext.BaseDirectory, "Assets")));

    public Picture? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!pictures.TryGetValue(name, out var picture))
            pictures[name] = picture = Load(name);
        return picture;
    }

    /// <summary>A name that leaves the assets folder is refused: scenes name files under it only.</summary>
    private Picture? Load(string name)
    {
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(root, name));
        if (!path.StartsWith(root, StringComparison.Ordinal) || !File.Exists(path)) return null;
        return Picture.Decode(File.ReadAllBytes(path));
    }
}
