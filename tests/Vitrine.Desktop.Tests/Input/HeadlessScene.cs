/*
 * Loads scene XML held in a string into a Stage, so that input tests can drive real nodes without
 * a window. The constructor writes the XML to a temporary file, because it loads by path, and uses
 * settings built from no values. Tests then find nodes through the indexer and their components
 * through Part.
 */
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Scenes;
using Vitrine.Platform.Storage;

namespace Vitrine.Desktop.Tests.Input;

/// <summary>A stage on a 400x300 screen built from scene XML (the engine's parts and the application's scripts), without a window.</summary>
public sealed class HeadlessScene : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-input-").FullName;
    private readonly PlatformServices services;

    public HeadlessScene(string nodesXml)
    {
        services = new PlatformServices(new DataDir(Path.Combine(folder, "data")),
            AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog());
        Stage = new Stage(services) { ScreenWidth = 400, ScreenHeight = 300 };
        var file = Path.Combine(folder, "input.scene.xml");
        File.WriteAllText(file, $"<scene>{nodesXml}</scene>");
        new SceneLoader(new SceneTypes(Vitrine.App.AppAssembly.Reference), services.Settings).Load(file, Stage);
    }

    public Stage Stage { get; }

    /// <summary>
    /// Single throws when the name is absent or carried by several nodes, so a name looked up here
    /// must be unique in the scene.
    /// </summary>
    public UiNode this[string name] => Stage.AllNamed(name).Single();

    public T Part<T>(string name) where T : class => this[name].Get<T>()!;

    public void Dispose()
    {
        // The services go first, because their data directory lies in the folder deleted next.
        services.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
