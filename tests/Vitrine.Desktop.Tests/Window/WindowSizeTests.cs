/*
 * Starts the program through xvfb-run on a virtual 1024x640 screen, runs a two-command scenario
 * and reads where the node Demo lies from the output. The command line is built here because
 * WindowedRun.StartDemo asks for a 1280x800 screen; only the paths and Finish are shared with it.
 */
using System.Diagnostics;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The window on a screen smaller than its default size.</summary>
[Collection(WindowedCollection.Name)]
public class WindowSizeTests
{
    [Fact]
    public void On_a_1024x640_screen_the_window_fits_it_instead_of_running_off_its_edges()
    {
        if (WindowedRun.XvfbRun is null) return; // WindowFact's reason is shown by the other windowed tests
        var folder = Directory.CreateTempSubdirectory("vitrine-size-").FullName;
        try
        {
            var script = Path.Combine(folder, "scenario.txt");
            File.WriteAllText(script, "frames 5\nrect Demo\n");
            var start = new ProcessStartInfo(WindowedRun.XvfbRun)
            {
                ArgumentList = { "-a", "-s", "-screen 0 1024x640x24", "dotnet", WindowedRun.Program, "--scene", WindowedRun.DemoScene,
                    "--data-dir", Path.Combine(folder, "data"), "--script", script, $"--Assets:Path={WindowedRun.DemoAssets}",
                    "--Server=http://127.0.0.1:9" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var (code, output, errors) = WindowedRun.Finish(Process.Start(start)!);

            Assert.True(code == 0, errors);
            // The rect command printed x, y, width and height: a corner at 0 0 and the screen's
            // own size mean that nothing hangs over an edge.
            Assert.Equal("0 0 1024 640", output.Trim());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
