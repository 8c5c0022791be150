using Vitrine.Platform.Nodes;


namespace Vitrine.Platform.Runner;

/// <summary>How the scenario runner advances time: headless it runs the stage directly, windowed it also draws.</summary>
public interface IFrameDriver
{
    Stage Stage { get; }

    /// <summary>Runs one frame (and, windowed, draws it).</summary>
    void RunFrame();

    /// <summary>Waits until work may have arrived (headless: blocks on the task queue; windowed: nothing).</summary>
    void WaitForWork(TimeSpan max);

    /// <summary>Writes a PNG of the window; null when it worked, else why not.</summary>
    string? Screenshot(string path);
}

/// <summary>
/// Frames without a window, at a fixed step of 1/60 s, each laid out as the window's are: a long list builds
/// the tiles near its view, and the rest when a command reads them.
/// </summary>
public sealed class HeadlessDriver : IFrameDriver
{
    public HeadlessDriver(Stage stage) => Stage = stage;

    public Stage Stage { get; }

    public void RunFrame()
    {
        Stage.RunFrame(1f / 60f);
        LayoutPass.Run(Stage);
    }

    public void WaitForWork(TimeSpan max) => Stage.Tasks.WaitForWork(max);
    public string? Screenshot(string path) => "screenshot : disponible seulement avec une fenêtre";
}
