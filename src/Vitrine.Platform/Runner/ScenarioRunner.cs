/*
 * Reads a script line by line and drives a stage with it, so an application can be operated and
 * checked without a person. Run splits each line with CommandLine and hands it to Execute, whose
 * helpers find nodes by name, act on them, print what they read or compare it. Success is a plain
 * return; a failed step throws ScenarioFailure, which Run turns into a message and exit code 1.
 * Frames advance only through the driver, so a command's effects may need a "wait" or "frames"
 * line before the next line reads them.
 */
using System.Diagnostics;
using System.Text;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Platform.Runner;

/// <summary>
/// Runs a scenario: one command a line, '#' starts a comment. Output goes to <paramref name="output"/>;
/// the first failing line stops the run and is reported on <paramref name="errors"/>.
/// </summary>
public sealed class ScenarioRunner : IDisposable
{
    private readonly IFrameDriver driver;
    /// <summary>
    /// The same stream that the text writer wraps, kept apart so that File can write raw bytes to
    /// it.
    /// </summary>
    private readonly Stream output;
    private readonly TextWriter errors;
    private readonly StreamWriter text;

    public ScenarioRunner(IFrameDriver driver, Stream output, TextWriter errors)
    {
        this.driver = driver;
        this.output = output;
        this.errors = errors;
        // No byte order mark and a bare "\n", so the output has the same bytes on each system;
        // leaveOpen keeps the caller's stream usable after Dispose.
        text = new StreamWriter(output, new UTF8Encoding(false), leaveOpen: true) { AutoFlush = true, NewLine = "\n" };
    }

    /// <summary>Whether the run ends when the application quits (its « Quitter »), as the program does without a script.</summary>
    public bool EndsOnQuit { get; init; }

    /// <summary>The node whose label is the start-up console.</summary>
    public string ConsoleNode { get; init; } = "ConsoleText";

    private Stage Stage => driver.Stage;

    /// <summary>Runs every line; 0 when all succeeded, 1 at the first failure.</summary>
    public int Run(IEnumerable<string> lines, string scriptName = "script")
    {
        int number = 0;
        foreach (var line in lines)
        {
            // Counted before blank and comment lines are skipped, so the number reported is the
            // line's place in the script.
            number++;
            var trimmed = line.Trim();
            // Only a '#' that opens the trimmed line makes a comment; further on it is part of an
            // argument.
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            try
            {
                // A trimmed line that isn't empty yields at least one argument, so args[0] exists:
                // type Name "a b" gives type, Name and a b.
                var args = CommandLine.Split(trimmed);
                Execute(args[0], args.Skip(1).ToList());
                // Checked after the command has succeeded; the remaining lines are then skipped
                // and the run counts as a success.
                if (EndsOnQuit && Stage.QuitRequested) return 0;
            }
            catch (ScenarioFailure e)
            {
                errors.WriteLine($"{scriptName}:{number}: {trimmed}: {e.Message}");
                return 1;
            }
            catch (FormatException e)
            {
                errors.WriteLine($"{scriptName}:{number}: {trimmed}: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    private void Execute(string command, List<string> args)
    {
        // A command builds only what it reads: a lookup builds the lists that may hold the name it looks
        // for, and a subtree printed builds its children; what no command reads waits as it does for a user.
        switch (command)
        {
            case "wait": Wait(args.Count > 0 ? ParseSeconds(args[0]) : 30); break;
            case "frames": for (int i = 0, n = ParseInt(Arg(args, 0)); i < n; i++) driver.RunFrame(); break;
            case "click": Stage.Click(Shown(Arg(args, 0))); break;
            case "type": Type(Arg(args, 0), Arg(args, 1)); break;
            case "echo": text.WriteLine(string.Join(' ', args)); break;
            // Written without a line end of its own, unlike "text"; the node is looked up shown or
            // hidden.
            case "console": text.Write(LabelOf(NodePath.All(Stage, ConsoleNode).FirstOrDefault(), ConsoleNode)); break;
            case "tree": Tree(args.Count > 0 ? Shown(args[0]) : Stage.Root, 0); break;
            case "text": text.WriteLine(LabelOf(ShownElseAny(Arg(args, 0)), args[0])); break;
            case "file": File(Arg(args, 0)); break;
            case "log": foreach (var l in Stage.Log.Lines) text.WriteLine(l); break;
            case "exists": text.WriteLine(Stage.Data.Exists(Arg(args, 0)) ? "yes" : "no"); break;
            case "opened": text.WriteLine(Opened(Arg(args, 0))); break;
            case "focus": text.WriteLine(Stage.Keyboard.Node?.Name ?? "none"); break;
            // Called only for its exception when no node of that name is shown.
            case "expect-shown": Shown(Arg(args, 0)); break;
            case "expect-hidden": ExpectHidden(Arg(args, 0)); break;
            case "expect-text": ExpectText(Arg(args, 0), Arg(args, 1)); break;
            case "screenshot":
                if (driver.Screenshot(Arg(args, 0)) is { } why) throw new ScenarioFailure(why);
                break;
            default:
                // Reached only when no case above matches, so a driver can't replace a command of
                // the runner.
                if (!RunDriverCommand(command, args)) throw new ScenarioFailure($"commande inconnue « {command} »");
                break;
        }
    }

    private bool RunDriverCommand(string command, List<string> args)
    {
        if (driver is not IDriverCommands commands) return false;
        // The driver's failure is rethrown as ScenarioFailure because Run doesn't catch
        // InvalidOperationException, which would otherwise escape it.
        try { return commands.TryRun(command, args, text); }
        catch (InvalidOperationException e) { throw new ScenarioFailure(e.Message); }
    }

    private void Wait(double seconds)
    {
        var clock = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        // One frame runs before the first idle check, so that work which the previous command left
        // for a frame can start.
        driver.RunFrame();
        while (!Stage.IsIdle)
        {
            var left = limit - clock.Elapsed;
            // Time is checked only while the stage is busy: if the last frame ends the work just
            // past the limit, the wait still succeeds.
            if (left <= TimeSpan.Zero) throw new ScenarioFailure($"toujours occupé après {seconds} s ({Stage.Tasks.InFlight} requêtes en cours)");
            // Waits in slices of at most 50 ms so frames keep running; with 20 ms left, it asks
            // for 20 ms only.
            driver.WaitForWork(left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            driver.RunFrame();
        }
    }

    private void Type(string name, string value)
    {
        var node = Shown(name);
        var box = node.Get<InputBox>() ?? throw new ScenarioFailure($"« {name} » n'a pas de champ de saisie");
        // Held until the method returns, so it spans both the text change and the end of the edit.
        using var _ = Stage.Tasks.Enter();
        box.SetText(value);
        box.EndEdit();
    }

    /// <summary>
    /// Prints depth first, two spaces a level. A child that isn't active is left out with its whole
    /// subtree, but the starting node is printed unchecked. Only a label on the node itself is
    /// quoted, not one found in a child.
    /// </summary>
    private void Tree(UiNode node, int depth)
    {
        var line = new StringBuilder().Append(' ', depth * 2).Append(node.Name);
        if (node.Tag is not null) line.Append(" #").Append(node.Tag);
        if (node.Get<TextLabel>() is { } label) line.Append(" \"").Append(label.Text).Append('"');
        text.WriteLine(line.ToString());
        foreach (var child in node.Children)
            if (child.ActiveSelf) Tree(child, depth + 1);
    }

    private void File(string name)
    {
        if (!Stage.Data.Exists(name)) throw new ScenarioFailure($"fichier absent « {name} »");
        // The bytes go round the writer, so earlier text must reach the stream first to keep the
        // output in order.
        text.Flush();
        output.Write(Stage.Data.ReadAllBytes(name));
        output.Flush();
    }

    private string Opened(string name)
    {
        var node = Shown(name);
        // Only the node's own components are searched, and the first viewer part answers; a video
        // panel without a source gives "none".
        return node.Components.OfType<IViewerPart>().FirstOrDefault()?.Describe()
            ?? throw new ScenarioFailure($"« {name} » n'a pas de visionneuse");
    }

    private void ExpectHidden(string name)
    {
        var all = NodePath.All(Stage, name).ToList();
        // A name that matches nothing fails, so a misspelt name can't pass for a hidden node.
        if (all.Count == 0) throw new ScenarioFailure($"aucun nœud « {name} »");
        if (all.Any(n => n.IsShownInTree)) throw new ScenarioFailure($"« {name} » est affiché");
    }

    private void ExpectText(string name, string expected)
    {
        // The text may come from a label in the node's subtree; the comparison is exact, case and
        // spaces included.
        var actual = LabelOf(Shown(name), name);
        if (actual != expected) throw new ScenarioFailure($"texte « {actual} » au lieu de « {expected} »");
    }

    private UiNode Shown(string name) =>
        NodePath.FirstShown(Stage, name) ?? throw new ScenarioFailure($"aucun nœud affiché « {name} »");

    /// <summary>The first shown node of that name, else the first of that name: a screen that hid itself can still be read.</summary>
    private UiNode ShownElseAny(string name) =>
        NodePath.FirstShown(Stage, name) ?? NodePath.All(Stage, name).FirstOrDefault() ?? throw new ScenarioFailure($"aucun nœud « {name} »");

    /// <summary>
    /// A missing node and a node without a label in its subtree end in the same failure.
    /// </summary>
    private static string LabelOf(UiNode? node, string name) =>
        (node is null ? null : TextLabel.Of(node))?.Text ?? throw new ScenarioFailure($"« {name} » n'a pas d'étiquette");

    /// <summary>
    /// The index counts from 0 and the message from 1: index 1 missing reports argument 2.
    /// </summary>
    private static string Arg(List<string> args, int index) =>
        index < args.Count ? args[index] : throw new ScenarioFailure($"argument {index + 1} manquant");

    /// <summary>
    /// Zero is accepted, so "frames 0" runs none; a negative count is refused.
    /// </summary>
    private static int ParseInt(string s) =>
        int.TryParse(s, out var n) && n >= 0 ? n : throw new ScenarioFailure($"nombre invalide « {s} »");

    /// <summary>
    /// Uses the invariant culture, so "0.5" means half a second on any machine and "0,5" is
    /// refused; zero and negative durations are refused too.
    /// </summary>
    private static double ParseSeconds(string s) =>
        double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : throw new ScenarioFailure($"durée invalide « {s} »");

    /// <summary>
    /// Private to the runner, so Run can tell a failed step from an unexpected exception, which it
    /// lets through.
    /// </summary>
    private sealed class ScenarioFailure(string message) : Exception(message);

    /// <summary>Lets the writer go; the output stream stays open, it is the caller's.</summary>
    public void Dispose() => text.Dispose();
}
