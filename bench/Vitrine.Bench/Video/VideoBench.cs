/*
 * Measures how soon a clip's first picture appears once playback is asked for, and how smoothly
 * the clip then plays through, in a real desktop window. One stage, window, node and panel serve
 * every clip. For each clip Run calls FirstFrame, which opens and closes the viewer several times,
 * then WholeClip, which plays to the end. Both begin with Start and finish with Close, so that
 * each playback starts from a hidden viewer. Run returns 0 when the goals are met, 1 when one is
 * missed and 2 when the display or libVLC is missing.
 */
using System.Diagnostics;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Video;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Values;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using static Vitrine.Bench.Measure;

namespace Vitrine.Bench.Video;

/// <summary>
/// The video viewer in the window (run under xvfb-run), on the demo clip and on a 10 s 1280x720 H.264
/// clip made here with the system's ffmpeg (installed with apt when missing): the time from the click
/// (the player given its file) to its first picture uploaded in the frame being drawn, goal 300 ms (libVLC
/// is made at the first playback, as in the program: the first run includes it); then a whole playback, with
/// the share of the pictures the player delivered that a newer one replaced before it was drawn (goal at
/// most 1 %) and the window's frame times.
/// </summary>
public static class VideoBench
{
    private const int FirstFrameRuns = 7;

    public static int Run()
    {
        if (Display.Missing()) return 2;
        if (!VlcRuntime.Available)
        {
            Console.Error.WriteLine(VlcRuntime.MissingMessage);
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-video-").FullName;
        try
        {
            var clips = new List<(string Label, string Path)> { ("clip de démonstration 640x360 25 i/s", DemoClip(folder)) };
            // Without ffmpeg, or when it fails, there is no second clip: the run goes on with the
            // demo clip alone and can still succeed.
            if (Generated(folder) is { } large) clips.Add(("clip généré 1280x720 H.264 30 i/s, 10 s", large));
            // Declared inside the try, the services and the window are disposed before the finally
            // block deletes the folder.
            using var services = new PlatformServices(new DataDir(folder), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog());
            var stage = new Stage(services);
            var node = new UiNode("Lecteur") { AnchorX = HorizontalAnchor.Stretch, AnchorY = VerticalAnchor.Stretch };
            var panel = node.Add(new VideoPanel());
            node.SetParent(stage.Root);
            using var window = new DesktopWindow(stage);
            Console.WriteLine(File.Exists("/usr/lib/x86_64-linux-gnu/vlc/plugins/plugins.dat")
                ? "cache des modules de libVLC présent (paquet libvlc-bin)" : "cache des modules de libVLC absent (paquet libvlc-bin) : libVLC ouvre chaque module");
            bool met = true;
            foreach (var (label, path) in clips)
            {
                Console.WriteLine(label);
                // The &= operator evaluates both sides, so a missed goal does not stop the later
                // measurements.
                met &= FirstFrame(window, node, panel, path, label, first: path == clips[0].Path);
                met &= WholeClip(window, node, panel, path, label);
            }
            return met ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static bool FirstFrame(DesktopWindow window, UiNode node, VideoPanel panel, string path, string label, bool first)
    {
        var times = new List<double>();
        for (int run = 0; run < FirstFrameRuns; run++)
        {
            long clicked = Start(node, panel, path);
            while (window.Renderer.Video.FirstDrawnAt(panel) == 0) Frame(window, clicked, "première image");
            var time = Stopwatch.GetElapsedTime(clicked, window.Renderer.Video.FirstDrawnAt(panel)).TotalMilliseconds;
            // A stamp left by the previous playback would end the wait at once and lie before the
            // click, giving a negative time; it must not pass for a fast run.
            if (time < 0) throw new InvalidOperationException("la lecture précédente n'a pas été arrêtée à la fermeture");
            times.Add(time);
            Close(window, node);
        }
        // The slowest run decides, so the first one counts as much as the rest: six runs at 100 ms
        // and one at 310 ms miss the goal.
        return Goal.Report($"{label}, clic -> première image à l'écran",
            $"premier essai {times[0]:0} ms{(first ? " (juste après l'ouverture de la fenêtre)" : "")}, médiane {Median(times):0} ms, max {times.Max():0} ms ({FirstFrameRuns} essais)",
            "au plus 300 ms à chaque essai", times.Max() <= 300);
    }

    private static bool WholeClip(DesktopWindow window, UiNode node, VideoPanel panel, string path, string label)
    {
        long clicked = Start(node, panel, path);
        var frames = new List<double>();
        long last = Stopwatch.GetTimestamp();
        // A failed playback ends the loop too. If it delivered no picture, the share is 0 but the
        // Delivered > 0 test below still makes the goal missed.
        while (panel.State is not (VideoState.Ended or VideoState.Failed))
        {
            // The 30 s limit counts from the click and so covers the whole playback: a longer clip
            // would time out.
            Frame(window, clicked, "fin de la vidéo");
            long now = Stopwatch.GetTimestamp();
            frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        var buffers = window.Renderer.Video.PlaybackOf(panel)!.Frames;
        // With 300 pictures delivered, 3 replaced give 1.00 % and pass, 4 give 1.33 % and miss.
        double share = buffers.Delivered == 0 ? 0 : 100.0 * buffers.Replaced / buffers.Delivered;
        frames.Sort();
        double P(double q) => frames[Math.Min(frames.Count - 1, (int)(q * frames.Count))];
        Goal.Note($"{label}, durée des images de la fenêtre", $"médiane {P(0.5):0.0} ms, p99 {P(0.99):0.0} ms, max {frames[^1]:0.0} ms ({frames.Count} images)");
        Close(window, node);
        return Goal.Report($"{label}, lecture entière", $"{buffers.Replaced} images sur {buffers.Delivered} remplacées avant d'être dessinées ({share:0.00} %)",
            "au plus 1 %", buffers.Delivered > 0 && share <= 1);
    }

    /// <summary>What an item tile's click does: shows the viewer and gives it the file.</summary>
    private static long Start(UiNode node, VideoPanel panel, string path)
    {
        // Showing the node comes before the stamp and is not timed; the call to Play comes after
        // it and is.
        node.Show();
        long clicked = Stopwatch.GetTimestamp();
        panel.Play(path);
        return clicked;
    }

    private static void Close(DesktopWindow window, UiNode node)
    {
        // One frame is run after hiding, so that the window meets the hidden node before the next
        // Start shows it again.
        node.Hide();
        window.RunFrame();
    }

    private static void Frame(DesktopWindow window, long since, string waitingFor)
    {
        if (Stopwatch.GetElapsedTime(since) > TimeSpan.FromSeconds(30)) throw new TimeoutException($"{waitingFor} toujours attendue après 30 s");
        window.RunFrame();
    }

    private static string DemoClip(string folder)
    {
        var path = Path.Combine(folder, "presentation.mp4");
        using var resource = typeof(Vitrine.Server.Demo.DemoContent).Assembly.GetManifestResourceStream("Demo.presentation-orvanne.mp4")!;
        // Both streams are closed when the method returns, so the copy is complete before the
        // player opens it.
        using var file = File.Create(path);
        resource.CopyTo(file);
        return path;
    }

    /// <summary>A moving test pattern with a tone, as a camera's clip would be: every picture differs.</summary>
    private static string? Generated(string folder)
    {
        if (!InstallFfmpeg()) return null;
        var path = Path.Combine(folder, "genere-720p.mp4");
        // Ten seconds at 30 pictures a second make 300 pictures, with a key frame at least every
        // 30; faststart moves the file's index to its front.
        var ok = RunTool("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "testsrc2=size=1280x720:rate=30", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100",
            "-t", "10", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-g", "30", "-c:a", "aac", "-movflags", "+faststart", path);
        return ok ? path : null;
    }

    private static bool InstallFfmpeg()
    {
        if (Tools.Install([("ffmpeg", "ffmpeg")])) return true;
        Console.WriteLine("  ffmpeg n'a pas pu être installé : le clip 1280x720 est omis");
        return false;
    }

    private static bool RunTool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Process.Start throws Win32Exception when the program cannot be started; that counts as a
        // failure, like a non-zero exit code.
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
