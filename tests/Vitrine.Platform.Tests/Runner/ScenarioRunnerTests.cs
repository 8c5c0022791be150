/*
 * Runs short command scripts against a test scene and checks the exit code, the printed output and
 * the error text. Run loads the scene on a fresh stage, drives it through a headless driver and
 * returns all three results together. One test follows a long script that succeeds, and the other
 * gives one failing script per case.
 */
using System.Text;
using Vitrine.Platform.Config;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Runner;
using Vitrine.Platform.Scenes;

namespace Vitrine.Platform.Tests.Runner;

public class ScenarioRunnerTests
{
    /// <summary>
    /// The test assembly goes to SceneTypes so that the scene can use scripts defined here, such as
    /// CounterScript. Output and errors go to memory and are read before the runner and the stage
    /// are disposed.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(string script)
    {
        using var t = new TestStage();
        var scene = Path.Combine(AppContext.BaseDirectory, "Runner", "runner.scene.xml");
        new SceneLoader(new SceneTypes(typeof(ScenarioRunnerTests).Assembly), AppSettings.FromValues(new Dictionary<string, string?>()))
            .Load(scene, t.Stage);
        var output = new MemoryStream();
        var errors = new StringWriter();
        using var runner = new ScenarioRunner(new HeadlessDriver(t.Stage), output, errors);
        int code = runner.Run(script.Split('\n'), "s.txt");
        return (code, Encoding.UTF8.GetString(output.ToArray()), errors.ToString());
    }

    [Fact]
    public void Prints_tree_text_log_files_and_viewer_state()
    {
        // CounterScript waits a frame after a click, so the first "opened" prints "none" and the
        // one after "wait" prints the PDF. "é secret" has 8 characters and the field shows 8 dots.
        // "text" reads a hidden node, which "expect-text" refuses.
        var (code, output, errors) = Run("""
            # a comment
            wait
            tree Screen
            click Counter
            opened Pdf
            wait
            text Counter
            file clicks.txt
            exists clicks.txt
            exists other.txt
            opened Pdf
            type Field "é secret"
            expect-text Screen/Field "••••••••"
            expect-hidden Secret
            text Secret
            text Status
            console
            echo
            echo fin "de test"
            log
            """);
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        // The carriage returns are removed so that the line endings of the source do not matter.
        // The empty last line stands for the final line break.
        Assert.Equal("""
            Screen #main
              Title "Vitrine"
              Counter "0"
              Field ""
              Pdf
            none
            1
            1
            yes
            no
            pdf-file doc.pdf
            caché
            actuel
            ligne 1
            ligne 2
            fin de test
            start Counter

            """.Replace("\r", ""), output);
    }

    [Theory]
    [InlineData("wait\nexpect-shown Secret", 2, "aucun nœud affiché « Secret »")]
    [InlineData("expect-text Title Autre", 1, "texte « Vitrine » au lieu de « Autre »")]
    [InlineData("\n\nexpect-hidden Title", 3, "« Title » est affiché")]
    [InlineData("expect-text Secret caché", 1, "aucun nœud affiché « Secret »")]
    [InlineData("text Absent", 1, "aucun nœud « Absent »")]
    [InlineData("text Pdf", 1, "« Pdf » n'a pas d'étiquette")]
    [InlineData("file absent.txt", 1, "fichier absent")]
    [InlineData("screenshot a.png", 1, "fenêtre")]
    [InlineData("dance", 1, "commande inconnue")]
    public void A_failing_line_exits_1_naming_the_line(string script, int line, string why)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(1, code);
        Assert.StartsWith($"s.txt:{line}: ", errors);
        Assert.Contains(why, errors);
    }
}
