using System.Diagnostics;
using Vitrine.Desktop.Window;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>
/// Starts the program with a window: on the display the tests run under, else under xvfb-run. Without
/// either, the windowed tests are skipped, saying so.
/// </summary>
public static class WindowedRun
{
    public static readonly bool HasDisplay = DisplayCheck.Available();
    public static readonly string? XvfbRun = OnPath("xvfb-run");
    public static readonly string? Xdotool = OnPath("xdotool");

    public static string? WhyNot => HasDisplay || XvfbRun is not null
        ? null
        : "ni affichage X ni xvfb-run (paquet xvfb) : tests fenêtrés ignorés";

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll");

    public static string DemoScene => Path.Combine(AppContext.BaseDirectory, "Scenes", "demo.scene.xml");

    public static string DemoAssets => Path.Combine(AppContext.BaseDirectory, "Scenes", "Assets");

    /// <summary>
    /// The program on the demonstration scene (or <paramref name="scene"/>) with a scenario, its data in
    /// <paramref name="dataDir"/>, with settings added as <c>--Name=value</c>; under xvfb-run on a screen of
    /// <paramref name="screen"/> pixels when one is given.
    /// </summary>
    public static Process StartDemo(string dataDir, string script, bool display = true, string? scene = null, string? screen = null, params string[] settings)
    {
        // The demonstration scene talks to no server: a dead address keeps the embedded demo from starting.
        var args = new List<string>
        {
            "--scene", scene ?? DemoScene, "--data-dir", dataDir, "--script", script,
            $"--Assets:Path={DemoAssets}", "--Server=http://127.0.0.1:9",
        };
        args.AddRange(settings);
        var start = Command(args, screen ?? (HasDisplay || !display ? null : "1280x800"));
        if (!display) start.Environment.Remove("DISPLAY");
        return Process.Start(start)!;
    }

    /// <summary>
    /// The program on its own scene against the embedded demo server, as a user starts it, with its data and
    /// the demo's content in <paramref name="folder"/>; under xvfb-run on a screen of <paramref name="screen"/>
    /// pixels when one is given (or when there is no display).
    /// </summary>
    public static Process StartApplication(string folder, string script, string? screen = null, params string[] settings)
    {
        var args = new List<string> { "--data-dir", Path.Combine(folder, "data"), "--script", script };
        args.AddRange(settings);
        var start = Command(args, screen ?? (HasDisplay ? null : "1280x800"));
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        return Process.Start(start)!;
    }

    private static ProcessStartInfo Command(IEnumerable<string> args, string? xvfbScreen)
    {
        var start = xvfbScreen is null
            ? new ProcessStartInfo("dotnet")
            : new ProcessStartInfo(XvfbRun!) { ArgumentList = { "-a", "-s", $"-screen 0 {xvfbScreen}x24", "dotnet" } };
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        return start;
    }

    /// <summary>Waits for the end (at most a minute) and returns the exit code, the output and the errors.</summary>
    public static (int Code, string Output, string Errors) Finish(Process process)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("le programme fenêtré ne s'est pas terminé en 60 s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A line of the <c>rect</c> command: x y width height.</summary>
    public static (int X, int Y, int W, int H) Rect(string line)
    {
        var v = line.Split(' ').Select(int.Parse).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);
}

/// <summary>A test that opens a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowedRun.WhyNot is { } why) Skip = why;
    }
}

/// <summary>
/// Test classes that open windows run one after another: the window is found on the display by its
/// title, which every run of the program shares.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowedCollection
{
    public const string Name = "fenêtres du programme";
}
