/*
 * Starts the built Vitrine.Desktop.dll under dotnet as a child process and checks its exit code,
 * standard output and standard error. Run saves the scenario as s.txt in a temporary folder and
 * builds the headless command line; RunProgram starts the process and collects both streams, and
 * is called directly where no scene is wanted. xUnit creates an instance per test case, so the
 * folder and the data directory inside it are not shared between cases, and Dispose removes them.
 */
using System.Diagnostics;

namespace Vitrine.Desktop.Tests.Cli;

/// <summary>The program itself, started as a process, headless with a scenario.</summary>
public sealed class HeadlessProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (int Code, string Output, string Errors) Run(string scene, string script, params string[] settings)
    {
        var scriptFile = Path.Combine(folder, "s.txt");
        File.WriteAllText(scriptFile, script);
        // The caller's settings go last, so a test can append one bad argument to a command line
        // that is otherwise accepted.
        return RunProgram(["--headless", "--scene", scene, "--data-dir", Path.Combine(folder, "data"), "--script", scriptFile,
            "--Server=http://127.0.0.1:9", .. settings]);
    }

    private static (int Code, string Output, string Errors) RunProgram(string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a redirected pipe blocks until it
        // is drained, so waiting first, or reading one stream to its end before the other, could
        // hang the test.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string Scene => Path.Combine(AppContext.BaseDirectory, "Cli", "cli.scene.xml");

    [Fact]
    public void Runs_a_scenario_and_prints_tree_text_and_log()
    {
        // The output is compared whole: tree gives the first three lines and text Title the last,
        // so the passing expect-hidden and the log must add nothing to either stream.
        var (code, output, errors) = Run(Scene, "wait\ntree\ntext Title\nexpect-hidden Hidden\nlog\n");
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.Equal("Root\n  Screen\n    Title \"Données à jour\"\nDonnées à jour\n", output);
    }

    [Fact]
    public void A_failing_expectation_exits_1_naming_the_line()
    {
        var (code, _, errors) = Run(Scene, "wait\n\nexpect-shown Hidden\n");
        Assert.Equal(1, code);
        Assert.Equal("s.txt:3: expect-shown Hidden: aucun nœud affiché « Hidden »\n", errors);
    }

    [Fact]
    public void Quitter_ends_the_scenario_as_it_ends_the_program_without_one()
    {
        var scene = Path.Combine(folder, "quit.scene.xml");
        File.WriteAllText(scene, "<scene><node name=\"Quitter\"><ExitApp/></node></scene>");
        // Only "avant" may come out: the click ends the process with code 0 before the second echo
        // is reached.
        var (code, output, errors) = Run(scene, "wait\necho avant\nclick Quitter\necho après\n");
        Assert.Equal((0, "avant\n", ""), (code, output, errors));
    }

    [Fact]
    public void A_scene_that_does_not_load_exits_2_saying_where()
    {
        var bad = Path.Combine(folder, "bad.scene.xml");
        // The line breaks matter: the unknown component sits on the third line, the one the
        // message must give.
        File.WriteAllText(bad, "<scene>\n  <node name=\"A\">\n    <Unknown/>\n  </node>\n</scene>");
        var (code, _, errors) = Run(bad, "wait\n");
        Assert.Equal(2, code);
        Assert.Contains("bad.scene.xml:3: type de composant inconnu « Unknown »", errors);
    }

    [Theory]
    [InlineData("--help", "Utilisation : Vitrine.Desktop [options] [--Section:Clé=Valeur ...]")]
    [InlineData("--version", "Vitrine.Desktop, version 1.0.0")]
    public void Help_and_version_go_to_standard_output_with_exit_0(string option, string firstLine)
    {
        var (code, output, errors) = RunProgram([option]);
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(firstLine, output.Split('\n')[0]);
    }

    [Fact]
    public void The_help_lists_every_switch()
    {
        var help = RunProgram(["--help"]).Output;
        foreach (var option in new[] { "--headless", "--scene <FICHIER>", "--data-dir <DOSSIER>", "--script <FICHIER>", "--settings <FICHIER>", "--server <URL>", "--offline" })
            Assert.Contains(option, help);
    }

    [Theory]
    [InlineData("--Web:RequestTimeoutSeconds=abc", "Réglage invalide : Web:RequestTimeoutSeconds=« abc » (un nombre attendu).\n")]
    [InlineData("--Network:Offline=oui", "Réglage invalide : Network:Offline=« oui » (true ou false attendu).\n")]
    [InlineData("--Screen:Width=large", "Réglage invalide : Screen:Width=« large » (un nombre attendu).\n")]
    [InlineData("sans-tirets", "argument inconnu « sans-tirets » (un réglage s'écrit --Section:Clé=Valeur ; --help pour l'aide)\n")]
    public void A_setting_that_does_not_read_or_an_unknown_argument_stops_the_start_naming_it(string argument, string message)
    {
        // The echo would print if the scenario began, so an empty output shows that the bad
        // argument stopped the program before the script ran.
        var (code, output, errors) = Run(Scene, "wait\necho démarré\n", argument);
        Assert.Equal((2, "", message), (code, output, errors));
    }
}
