/*
 * Drives the video viewer from outside, by running the demo program with a generated scene and a
 * script of input commands, then reading what it prints. Scene writes the buttons that give the
 * viewer its sources, Run starts the program and returns its exit code, output lines and errors,
 * and Status and Rect parse single lines. The tests pick answers by index, so adding or removing a
 * printing command in a script shifts every later index. They cover local files, addresses served
 * by a web server inside the test, and a missing libVLC.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Vitrine.Desktop.Tests.Pdf;
using Vitrine.Desktop.Tests.Window;
using Vitrine.Desktop.Video;

namespace Vitrine.Desktop.Tests.Video;

/// <summary>
/// The application's video viewer in a real window: a small scene whose button shows the viewer and gives
/// it a file, as an item tile does, then the viewer's own controls driven through the window's input.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class VideoWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so scripts, clips and screenshots
    /// of one test are not seen by another.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Shots => Path.Combine(folder.Path, "shots");

    /// <summary>The demo's clip (8 s, 640x360 H.264 with AAC sound), as the server ships it.</summary>
    private string DemoClip()
    {
        // Each call writes the same path again; a test that needs the clip's bytes calls this
        // before Scene does.
        var path = Path.Combine(folder.Path, "presentation.mp4");
        using var resource = typeof(Vitrine.Server.Demo.DemoContent).Assembly.GetManifestResourceStream("Demo.presentation-orvanne.mp4")!;
        using var file = File.Create(path);
        resource.CopyTo(file);
        return path;
    }

    /// <summary>
    /// One button per source ("Ouvrir" the demo clip, "OuvrirAbime" a file that is no video, and those
    /// given), each showing the viewer of the application's own scene file and playing its source, and
    /// "Revoir", which only shows the viewer again; the
    /// close control's look, which the main screen gives the viewers, is given here.
    /// </summary>
    private string Scene(IEnumerable<(string Name, string Source)> extra)
    {
        var broken = Path.Combine(folder.Path, "abime.mp4");
        File.WriteAllText(broken, "ce fichier n'est pas une vidéo\n");
        // The index places the buttons 60 pixels apart: 20, 80, 140, then 200 for the first extra
        // one. An empty source leaves out the Button element, so "Revoir" keeps only the switch
        // that shows the panel.
        var openers = new[] { ("Ouvrir", DemoClip()), ("OuvrirAbime", broken), ("Revoir", "") }.Concat(extra).Select((o, i) => $"""
            <node name="{o.Item1}" x="20" y="{20 + 60 * i}" width="200" height="40"><Panel fill="#1F3A5F"/><TextLabel text="{o.Item1}" color="#FFFFFF"/>
              <clickSwitch REFActive="VideoPanel" NameBTAction="{o.Item1}" ReadDataDyn="false"/>
              {(o.Item2 == "" ? "" : $"<Button OnClickCall=\"VideoPlayer:VideoPanel.Play\" Argument=\"{o.Item2}\"/>")}
            </node>
            """);
        var file = Path.Combine(folder.Path, "video.scene.xml");
        File.WriteAllText(file, $"""
            <scene>
              <style name="closeButton" anchorX="Right" right="16" y="12" width="100" height="36">
                <Panel fill="#E8772E" radius="6"/><TextLabel text="Fermer" size="15" color="#FFFFFF" align="Center" bold="true"/>
              </style>
              <node name="Fond" anchorX="Stretch" anchorY="Stretch"><Panel fill="#F3F5F8"/>{string.Concat(openers)}</node>
              <include file="{Path.Combine(AppContext.BaseDirectory, "Scenes", "viewers.xml")}"/>
            </scene>
            """);
        return file;
    }

    /// <summary>
    /// The SHOTS/ prefix in a script becomes this test's own folder. Commands such as video, text,
    /// rect and video-players each give one output line, while clicks, keys and waits give none.
    /// Splitting on line feeds can leave an empty last entry, so callers compare explicit ranges
    /// rather than the whole array.
    /// </summary>
    private (int Code, string[] Lines, string Errors) Run(string script, string[]? settings = null, params (string Name, string Source)[] extra)
    {
        var scriptFile = Path.Combine(folder.Path, "scenario.txt");
        File.WriteAllText(scriptFile, script.Replace("SHOTS/", Shots + "/"));
        var process = WindowedRun.StartDemo(Path.Combine(folder.Path, "data"), scriptFile, scene: Scene(extra), settings: settings ?? []);
        var (code, output, errors) = WindowedRun.Finish(process);
        return (code, output.Split('\n'), errors);
    }

    /// <summary>What a run that failed said: a program that ends early without a word on its errors (a native
    /// crash, a display refused) is told apart by its code and the last lines it wrote.</summary>
    private static string Failure(int code, string[] lines, string errors) =>
        $"code {code} ; erreurs : « {errors} » ; dernières lignes : « {string.Join(" | ", lines.TakeLast(8))} »";

    [VideoFact]
    public void The_clip_plays_with_its_sound_pauses_seeks_and_is_released_on_close()
    {
        var truncated = Path.Combine(folder.Path, "tronquee.mp4");
        // Keeping only the first 50,000 bytes gives a file that starts as a real video but stops
        // early, unlike the text file behind "OuvrirAbime".
        File.WriteAllBytes(truncated, File.ReadAllBytes(DemoClip())[..50_000]);
        var (code, lines, errors) = Run("""
            wait
            pointer-click Ouvrir
            video VideoPlayer
            screenshot SHOTS/start.png
            frames 60
            video VideoPlayer
            text VideoTime
            screenshot SHOTS/later.png
            rect VideoPlayer
            keys " "
            frames 3
            video VideoPlayer
            keys " "
            frames 3
            video VideoPlayer
            pointer-click VideoPlay
            frames 5
            video VideoPlayer
            text VideoPlay
            pointer-click VideoSeek -12 22
            frames 20
            video VideoPlayer
            pointer-click Fermer
            frames 2
            video-players
            pointer-click Revoir
            video VideoPlayer
            pointer-click Fermer
            pointer-click OuvrirAbime
            video VideoPlayer
            pointer-click Fermer
            pointer-click OuvrirTronquee
            video VideoPlayer end
            key Escape
            expect-hidden VideoPanel
            video-players
            """, null, ("OuvrirTronquee", truncated));
        Assert.True(code == 0, Failure(code, lines, errors));
        var (first, later) = (Status(lines[0]), Status(lines[1]));
        // The duration is in milliseconds: 8000 for the 8-second clip.
        Assert.Equal(("Playing", 8000), (first.State, first.Duration));
        Assert.True(later.Position - first.Position >= 600, $"le temps n'avance pas : {lines[0]} puis {lines[1]}");
        // Audio needs both a selected track and a decoded count that grew between the two
        // readings; a track alone would not show that sound is being processed.
        Assert.True(later.AudioTrack >= 0 && later.AudioDecoded > first.AudioDecoded, $"le son n'est pas joué : {lines[1]}");
        // The label is compared with the position formatted by the panel's own Clock, so the test
        // does not fix the exact moment reached.
        Assert.Equal($"{Vitrine.Platform.Parts.VideoPanel.Clock(TimeSpan.FromMilliseconds(later.Position))} / 0:08", lines[2]);

        var picture = Rect(lines[3]);
        var (start, after) = (new Screenshot(Path.Combine(Shots, "start.png")), new Screenshot(Path.Combine(Shots, "later.png")));
        // A plain background has few colours, so more than 50 inside the player's rectangle shows
        // that a picture is drawn; the next check shows that it changes.
        Assert.True(start.Colours(picture.X, picture.Y, picture.W, picture.H) > 50, "la vidéo n'apparaît pas");
        Assert.True(after.DiffersFrom(start, picture.X, picture.Y, picture.W, picture.H), "les images de la vidéo ne changent pas");

        Assert.Equal(("Paused", "Playing"), (Status(lines[4]).State, Status(lines[5]).State)); // the space bar
        Assert.Equal("Paused", Status(lines[6]).State);
        Assert.Equal("Lecture", lines[7]);
        // The click lands 12 pixels from the bar's right end, near the end of the clip, hence at
        // least 6500 of 8000 ms. Playback was paused just before, so the jump comes from the seek
        // and not from elapsed time.
        Assert.True(Status(lines[8]).Position >= 6500, $"la barre ne déplace pas la lecture : {lines[8]}");
        // Closing the viewer must leave no player behind, even though the clip had not finished.
        Assert.Equal("0", lines[9]);
        var again = Status(lines[10]); // shown again without a new source: from the start, not paused
        Assert.True(again.State == "Playing" && again.Position < 1000, lines[10]);
        // The text file is reported as unreadable and the cut clip as incomplete, two distinct
        // messages; the final 0 is the player count after Escape closes the panel.
        Assert.Equal(new[] { VideoPlayback.Unreadable, VideoPlayback.Incomplete, "0" }, lines[11..14]);
    }

    /// <summary>Offline (--offline), the address that plays is not even asked for: the viewer says the server does not answer.</summary>
    [VideoFact]
    public async Task A_web_address_plays_and_one_that_is_missing_never_answers_or_is_malformed_says_so()
    {
        var clip = File.ReadAllBytes(DemoClip());
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real address can be read from Urls
        // only after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var server = builder.Build();
        int clipRequests = 0;
        server.MapGet("/datas_STR/clip.mp4", () =>
        {
            // Requests may be handled on several threads at once, so the count is incremented
            // atomically.
            Interlocked.Increment(ref clipRequests);
            return Results.File(clip, "video/mp4", enableRangeProcessing: true);
        });
        // Never answers: the delay ends only when the request is aborted, which leaves the
        // viewer's own one-second timeout, set below, to end the wait.
        server.MapGet("/datas_STR/muette.mp4", (CancellationToken stop) => Task.Delay(Timeout.Infinite, stop));
        await server.StartAsync();
        var files = server.Urls.First() + "/datas_STR/";

        var (code, lines, errors) = Run("""
            wait
            pointer-click OuvrirWeb
            video VideoPlayer
            frames 30
            video VideoPlayer
            pointer-click Fermer
            pointer-click OuvrirAbsente
            video VideoPlayer
            pointer-click Fermer
            pointer-click OuvrirMuette
            video VideoPlayer
            pointer-click Fermer
            pointer-click OuvrirMalformee
            video VideoPlayer
            key Escape
            frames 2
            video-players
            """, ["--Web:RequestTimeoutSeconds=1"],
            ("OuvrirWeb", files + "clip.mp4"), ("OuvrirAbsente", files + "absente.mp4"), ("OuvrirMuette", files + "muette.mp4"), ("OuvrirMalformee", "http://[adresse"));
        Assert.True(code == 0, Failure(code, lines, errors));
        var (first, later) = (Status(lines[0]), Status(lines[1]));
        Assert.Equal(("Playing", 8000), (first.State, first.Duration));
        Assert.True(later.Position > first.Position, $"la vidéo du serveur n'avance pas : {lines[0]} puis {lines[1]}");
        // In script order: the address with no route is unreadable, the silent one gives no
        // answer, the malformed one is unreadable, and no player remains after Escape.
        Assert.Equal(new[] { VideoPlayback.Unreadable, VideoPlayback.NoAnswer, VideoPlayback.Unreadable, "0" }, lines[2..6]);

        // The server is still running and has just played this clip, so an unchanged count after
        // the second run shows that the offline setting stopped the request before it was sent.
        int asked = clipRequests;
        var offline = Run("wait\npointer-click OuvrirWeb\nvideo VideoPlayer\n", ["--offline"], ("OuvrirWeb", files + "clip.mp4"));
        Assert.True(offline.Code == 0, offline.Errors);
        Assert.Equal(VideoPlayback.NoAnswer, offline.Lines[0]);
        Assert.Equal(asked, clipRequests);
    }

    /// <summary>
    /// Marked WindowFact rather than VideoFact, since it needs a display but not libVLC: the
    /// setting names a library that does not exist, so the missing case is reproduced even where
    /// libVLC is installed.
    /// </summary>
    [WindowFact]
    public void Without_libvlc_the_viewer_says_what_to_install()
    {
        var (code, lines, errors) = Run("""
            wait
            pointer-click Ouvrir
            video VideoPlayer
            text VideoPlay
            """, ["--Video:Library=libvlc-absent.so.0"]);
        Assert.True(code == 0, Failure(code, lines, errors));
        Assert.Equal(new[] { VlcRuntime.MissingMessage, "Lecture" }, lines[..2]);
    }

    /// <summary>
    /// Fields are separated by spaces: state, position, duration, one field left unread, audio
    /// track, audio decoded. A line that does not have this form makes the parsing throw, which
    /// fails the test.
    /// </summary>
    private static (string State, int Position, int Duration, int AudioTrack, int AudioDecoded) Status(string line)
    {
        var v = line.Split(' ');
        int N(int i) => int.Parse(v[i], CultureInfo.InvariantCulture);
        return (v[0], N(1), N(2), N(4), N(5));
    }

    private static (int X, int Y, int W, int H) Rect(string line)
    {
        var v = line.Split(' ').Select(int.Parse).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }
}

/// <summary>A windowed test that plays video: skipped, saying why, without a display or without libVLC.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute()
    {
        // The display is checked first, so libVLC is looked for only when a window can open, and
        // the skip message names the first obstacle.
        if (WindowedRun.WhyNot is { } why) Skip = why;
        else if (!VlcRuntime.Available) Skip = "libVLC absent (paquets libvlc5 vlc-plugin-base) : test de lecture vidéo ignoré";
    }
}
