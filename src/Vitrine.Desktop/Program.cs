using Vitrine.Desktop.Cli;
using Vitrine.Platform.Runner;
using Vitrine.Platform.Scenes;

namespace Vitrine.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        try
        {
            using var host = AppHost.Create(options, new Dictionary<string, string?>());
            return options.Headless ? RunHeadless(host, options) : WindowNotReady();
        }
        catch (SceneException e)
        {
            Console.Error.WriteLine($"Scène invalide : {e.Message}");
            return 2;
        }
    }

    private static int RunHeadless(AppHost host, Options options)
    {
        var driver = new HeadlessDriver(host.Stage);
        if (options.Script is null)
        {
            var runner = new ScenarioRunner(driver, Console.OpenStandardOutput(), Console.Error);
            return runner.Run(new[] { "wait" });
        }
        if (!File.Exists(options.Script))
        {
            Console.Error.WriteLine($"Script introuvable : {options.Script}");
            return 2;
        }
        using var stdout = Console.OpenStandardOutput();
        return new ScenarioRunner(driver, stdout, Console.Error).Run(File.ReadLines(options.Script), Path.GetFileName(options.Script));
    }

    private static int WindowNotReady()
    {
        Console.Error.WriteLine("La fenêtre n'est pas encore disponible : lancez avec --headless.");
        return 2;
    }
}
