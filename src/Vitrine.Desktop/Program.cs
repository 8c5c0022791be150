/*
 * Turns the command line into one run of the application and its exit code. Main parses and checks
 * the arguments, creates the host, then hands its stage to a headless driver or a desktop window.
 * Headless runs and scripted windowed runs both end in RunScenario, whose runner supplies the exit
 * code; a window without a script loops over frames until it should close and returns 0. Bad
 * options, a missing script, no display, and scene or setting errors print a message to stderr and
 * return 2.
 */
using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Config;
using Vitrine.Platform.Runner;
using Vitrine.Platform.Scenes;
using Vitrine.Platform.Web;

namespace Vitrine.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        SocketCompletions.RunInline();
        var parsed = Options.Command().Parse(args, ProgramCommandLine.Parsing);
        // A non-null answer is already the exit code, so the run ends before any options are
        // built.
        if (ProgramCommandLine.Answered(parsed) is { } answered) return answered;
        Options options;
        try { options = Options.From(parsed); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Script is not null && !File.Exists(options.Script))
        {
            Console.Error.WriteLine($"Script introuvable : {options.Script}");
            return 2;
        }
        // Checked before the host exists; a headless run skips it and so works without a display.
        if (!options.Headless && !DisplayCheck.Available())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        try
        {
            // Created inside the try so that scene and setting errors from creation or from the
            // run itself both become exit code 2.
            using var host = AppHost.Create(options, new Dictionary<string, string?>());
            return options.Headless ? RunHeadless(host, options) : RunWindowed(host, options);
        }
        catch (SceneException e)
        {
            Console.Error.WriteLine($"Scène invalide : {e.Message}");
            return 2;
        }
        catch (SettingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>
    /// The whole scenario of a headless run without a script: the single line "wait".
    /// </summary>
    private static readonly string[] WaitOnly = ["wait"];

    private static int RunHeadless(AppHost host, Options options) =>
        RunScenario(new HeadlessDriver(host.Stage), options.Script is null ? WaitOnly : File.ReadLines(options.Script), options);

    /// <summary>The window until it is closed or the application quits; with a script, the script's frames instead.</summary>
    private static int RunWindowed(AppHost host, Options options)
    {
        // Disposed on return, before Main disposes the host whose stage it uses.
        using var window = new DesktopWindow(host.Stage);
        if (options.Script is not null) return RunScenario(new WindowedDriver(window), File.ReadLines(options.Script), options);
        // Once a run, for whoever started it from a terminal (dotnet run): the window itself never shows it.
        Console.WriteLine($"Journal de débogage : {AppHost.LogPath(options, host.Services.Settings)}");
        while (!window.ShouldClose) window.RunFrame();
        return 0;
    }

    private static int RunScenario(IFrameDriver driver, IEnumerable<string> lines, Options options)
    {
        using var stdout = Console.OpenStandardOutput();
        var name = options.Script is null ? "script" : Path.GetFileName(options.Script);
        // Declared after stdout, so it is disposed first, while the stream it was given is still
        // open.
        using var runner = new ScenarioRunner(driver, stdout, Console.Error) { EndsOnQuit = true };
        return runner.Run(lines, name);
    }
}
