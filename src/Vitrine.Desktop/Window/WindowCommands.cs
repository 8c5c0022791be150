using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Input;
using Vitrine.Desktop.Pdf;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Runner;

namespace Vitrine.Desktop.Window;

/// <summary>
/// Scenario commands that go through the window's own input path, as a person's would:
/// <c>pointer-click NAME [X Y]</c> (press and release in one frame at the node's centre, or at X, Y from its
/// top-left corner, negative values counting from the right and bottom), <c>drag NAME DX DY</c>,
/// <c>wheel NAME STEPS [ctrl]</c>, <c>keys TEXT</c>, <c>key [ctrl+|shift+]KEY</c>, and what the window shows:
/// <c>pdf NAME</c> (waits for the document to settle, prints its status or "Page C / N"), <c>video NAME [end]</c>
/// (waits for the first picture or a message, or for the end, prints the state, position and length in milliseconds, the
/// selected audio track and the audio blocks decoded, or the message), <c>video-players</c> (playbacks
/// holding native resources), <c>offset NAME</c>
/// (a scroll view's offset), <c>rect NAME</c> (the node on screen: x y width height), and
/// <c>wait-text NAME TEXT [SECONDS]</c> (frames until a label reads TEXT, for input from outside), and
/// <c>wait-still NAME [SECONDS]</c> (frames until the pointer rests over the node and the window has gone
/// still, at its slow rate: input from outside then lands between two far-apart frames).
/// </summary>
public sealed class WindowCommands(DesktopWindow window)
{
    private const int DragFrames = 8;

    public bool TryRun(string command, IReadOnlyList<string> args, TextWriter output)
    {
        switch (command)
        {
            case "pointer-click": Frame(Target(args), f => f.Buttons.AddRange(new[] { PointerAction.Press, PointerAction.Release })); break;
            case "drag": Drag(Centre(Arg(args, 0)), new Vector2(Number(Arg(args, 1)), Number(Arg(args, 2)))); break;
            case "wheel": Frame(Centre(Arg(args, 0)), f => (f.Wheel, f.Ctrl) = (new Vector2(0, Number(Arg(args, 1))), args.Count > 2 && args[2] == "ctrl")); break;
            case "keys": Frame(Pointer(), f => f.Characters.AddRange(Arg(args, 0).EnumerateRunes().Select(r => r.Value))); break;
            case "key": Frame(Pointer(), f => f.Keys.Add(ParseKey(Arg(args, 0)))); break;
            case "pdf": output.WriteLine(PdfStatus(Arg(args, 0))); break;
            case "video": output.WriteLine(VideoStatus(Arg(args, 0), args.Count > 1 && args[1] == "end")); break;
            case "video-players": output.WriteLine(window.Renderer.Video.Playing); break;
            case "offset": output.WriteLine(Offset(Arg(args, 0))); break;
            case "rect": output.WriteLine(Rect(Arg(args, 0))); break;
            case "wait-text": WaitText(Arg(args, 0), Arg(args, 1), args.Count > 2 ? Number(args[2]) : 10); break;
            case "wait-still": WaitStill(Arg(args, 0), args.Count > 1 ? Number(args[1]) : 10); break;
            default: return false;
        }
        return true;
    }

    private void Frame(Vector2 pointer, Action<InputFrame> fill)
    {
        var frame = new InputFrame { Pointer = pointer };
        fill(frame);
        window.RunFrame(frame);
    }

    private void Drag(Vector2 from, Vector2 by)
    {
        Frame(from, f => f.Buttons.Add(PointerAction.Press));
        for (int i = 1; i <= DragFrames; i++) Frame(from + by * i / DragFrames, _ => { });
        Frame(from + by, f => f.Buttons.Add(PointerAction.Release));
    }

    private string PdfStatus(string name)
    {
        var panel = Node(name).Get<PdfPanel>() ?? throw new InvalidOperationException($"« {name} » n'a pas de visionneuse PDF");
        var clock = Stopwatch.StartNew();
        PdfDocumentView? view;
        while ((view = window.Renderer.Pdf.ViewOf(panel)) is null || view.State is PdfLoadState.Downloading or PdfLoadState.Opening)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new InvalidOperationException("le document ne s'ouvre toujours pas après 15 s");
            window.RunFrame();
        }
        return view.Status ?? PdfTexts.PageLabel(view.CurrentPage, view.PageCount);
    }

    private string VideoStatus(string name, bool toTheEnd)
    {
        var panel = Node(name).Get<VideoPanel>() ?? throw new InvalidOperationException($"« {name} » n'a pas de lecteur vidéo");
        var videos = window.Renderer.Video;
        var clock = Stopwatch.StartNew();
        while (panel.Message is null && videos.PlaybackOf(panel) is not null && (toTheEnd ? panel.State != VideoState.Ended : videos.FirstDrawnAt(panel) == 0))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException(toTheEnd ? "la vidéo n'est pas finie après 10 s" : "aucune image de la vidéo après 10 s");
            window.RunFrame();
        }
        if (panel.Message is { } message) return message;
        if (videos.PlaybackOf(panel) is not { } playback) return "arrêtée";
        var (track, decoded) = playback.Audio;
        return string.Create(CultureInfo.InvariantCulture,
            $"{panel.State} {panel.Position.TotalMilliseconds:0} {panel.Duration.TotalMilliseconds:0} son {track} {decoded}");
    }

    private string Offset(string name)
    {
        var scroll = Node(name).Get<ScrollView>() ?? throw new InvalidOperationException($"« {name} » ne défile pas");
        return string.Create(CultureInfo.InvariantCulture, $"{scroll.Offset.X:0} {scroll.Offset.Y:0}");
    }

    private string Rect(string name)
    {
        var node = Node(name);
        LayoutPass.Run(window.Stage);
        var r = node.ScreenRect;
        return string.Create(CultureInfo.InvariantCulture, $"{r.X:0} {r.Y:0} {r.Width:0} {r.Height:0}");
    }

    private void WaitText(string name, string expected, float seconds)
    {
        string? shown = null;
        RunFramesUntil(() => (shown = NodePath.FirstShown(window.Stage, name) is { } node ? TextLabel.Of(node)?.Text : null) == expected, seconds,
            () => $"« {name} » affiche « {shown} » et non « {expected} » après {seconds} s");
    }

    private void WaitStill(string name, float seconds)
    {
        var node = Node(name);
        RunFramesUntil(() => window.Still && node.ScreenRect.Contains(Pointer()), seconds,
            () => $"le pointeur ne repose pas sur « {name} » dans une fenêtre immobile après {seconds} s");
    }

    private void RunFramesUntil(Func<bool> done, float seconds, Func<string> failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new InvalidOperationException(failure());
            window.RunFrame();
        }
    }

    /// <summary>"Enter", "Tab", "ctrl+v", "shift+Left"...: raylib's key names, any case.</summary>
    public static KeyStroke ParseKey(string chord)
    {
        var parts = chord.Split('+');
        var name = parts[^1];
        if (!Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) || key == KeyboardKey.Null)
            throw new InvalidOperationException($"touche inconnue « {name} »");
        var modifiers = parts[..^1].Select(m => m.ToLowerInvariant()).ToHashSet();
        return new KeyStroke(key, modifiers.Contains("shift"), modifiers.Contains("ctrl"));
    }

    private UiNode Node(string name) =>
        NodePath.FirstShown(window.Stage, name) ?? throw new InvalidOperationException($"aucun nœud affiché « {name} »");

    private Vector2 Target(IReadOnlyList<string> args)
    {
        if (args.Count < 3) return Centre(Arg(args, 0));
        var node = Node(args[0]);
        LayoutPass.Run(window.Stage);
        var r = node.ScreenRect;
        float x = Number(args[1]), y = Number(args[2]);
        return new Vector2(x < 0 ? r.Right + x : r.X + x, y < 0 ? r.Bottom + y : r.Y + y);
    }

    private Vector2 Centre(string name)
    {
        var node = Node(name);
        LayoutPass.Run(window.Stage);
        return node.ScreenRect.Center;
    }

    private Vector2 Pointer() => Raylib.GetMousePosition() / window.Scale;

    private static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new InvalidOperationException($"nombre invalide « {text} »");

    private static string Arg(IReadOnlyList<string> args, int index) =>
        index < args.Count ? args[index] : throw new InvalidOperationException($"argument {index + 1} manquant");
}
