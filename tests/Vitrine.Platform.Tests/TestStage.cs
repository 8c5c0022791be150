/*
 * Gives engine tests a real stage whose documents live in a temporary folder. A test adds or loads
 * nodes, then drives time itself with Frames, or with Settle when background work has to finish.
 * Disposing it ends the services and deletes the folder.
 */
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Storage;

namespace Vitrine.Platform.Tests;

/// <summary>A stage over a temporary data directory, for engine tests.</summary>
public sealed class TestStage : IDisposable
{
    private readonly PlatformServices services;

    public TestStage(IDictionary<string, string?>? settings = null)
    {
        Folder = Directory.CreateTempSubdirectory("vitrine-test-").FullName;
        // The data directory is a subfolder, so scene files written to Folder do not mix with
        // stored documents.
        services = new PlatformServices(new DataDir(Path.Combine(Folder, "data")),
            AppSettings.FromValues(settings ?? new Dictionary<string, string?>()), new DebugLog());
        Stage = new Stage(services);
    }

    public string Folder { get; }
    public Stage Stage { get; }

    public UiNode Add(string name, UiNode? parent = null)
    {
        var node = new UiNode(name);
        // Without a parent the node goes under the stage's root.
        node.SetParent(parent ?? Stage.Root);
        return node;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Stage.RunFrame(1f / 60f);
    }

    /// <summary>Runs frames until idle, waiting on the queue between frames (at most 10 s).</summary>
    public void Settle()
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        // One frame runs before the first idle check, so a call to Settle advances the stage even
        // when nothing is pending.
        Frames();
        while (!Stage.IsIdle)
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("la scène ne se calme pas");
            Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(50));
            Frames();
        }
    }

    public void Dispose()
    {
        // The services go first, as files they hold open could prevent the deletion. A folder that
        // still cannot be removed does not fail the test.
        services.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
