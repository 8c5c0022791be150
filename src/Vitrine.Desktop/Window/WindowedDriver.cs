using Vitrine.Platform.Nodes;
using Vitrine.Platform.Runner;

namespace Vitrine.Desktop.Window;

/// <summary>The scenario runner's frames in the window: each one is drawn, screenshots are real, and the pointer and keyboard commands work.</summary>
public sealed class WindowedDriver : IFrameDriver, IDriverCommands
{
    private readonly DesktopWindow window;
    private readonly WindowCommands commands;

    public WindowedDriver(DesktopWindow window)
    {
        this.window = window;
        window.DrawEveryFrame = true;
        commands = new WindowCommands(window);
    }

    public Stage Stage => window.Stage;
    public void RunFrame() => window.RunFrame();
    public void WaitForWork(TimeSpan max) { }
    public string? Screenshot(string path) => window.Screenshot(path);

    public bool TryRun(string command, IReadOnlyList<string> args, TextWriter output) => commands.TryRun(command, args, output);
}
