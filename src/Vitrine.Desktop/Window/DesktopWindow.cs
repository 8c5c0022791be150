using System.Diagnostics;
using Raylib_cs;
using Vitrine.Desktop.Input;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Text;
using Vitrine.Desktop.Video;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The native window over a stage: each frame reads input, runs the stage, lays out what changed and
/// draws. The stage's screen is in layout pixels, <see cref="Scale"/> screen pixels each (<see cref="UiScale"/>).
/// Create it only after <see cref="DisplayCheck.Available"/> said yes.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Vitrine";
    private readonly FontLibrary fonts;
    private readonly RaylibInput input;
    private readonly FramePacer pacer = new();
    private readonly TickClock ticks = new();
    private readonly RedrawRule redraw;
    private readonly StillTrim trim = new();

    public DesktopWindow(Stage stage)
    {
        Stage = stage;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib writes to standard output, which scenarios own
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(stage.ScreenWidth, stage.ScreenHeight, Title);
        int monitor = Raylib.GetCurrentMonitor();
        Scale = UiScale.Choose(stage.Settings["Screen:Scale"], Raylib.GetWindowScaleDPI().X, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (Scale != 1) Raylib.SetWindowSize(UiScale.ToScreen(stage.ScreenWidth, Scale), UiScale.ToScreen(stage.ScreenHeight, Scale));
        Raylib.SetWindowMinSize(UiScale.ToScreen(UiScale.MinWidth, Scale), UiScale.ToScreen(UiScale.MinHeight, Scale));
        FitToScreen();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0); // the frame pacer waits, handling arriving work meanwhile
        fonts = new FontLibrary(Scale);
        input = new RaylibInput(Scale);
        var lines = new LabelLines(fonts);
        stage.TextMeasure = new FontTextMeasure(lines);
        stage.Root.MarkLayoutDirty();
        var editors = new EditStates();
        Renderer = new SceneRenderer(stage, fonts, lines, editors, Scale);
        redraw = new RedrawRule(stage);
        Router = new InputRouter(stage, editors, Renderer.Pdf, new WindowClipboard(), Renderer.Carets);
        pacer.Update(active: true);
        VlcRuntime.Configure(stage.Settings["Video:Library"], stage.Log);
    }

    public Stage Stage { get; }
    public SceneRenderer Renderer { get; }

    /// <summary>Screen pixels a layout pixel.</summary>
    public float Scale { get; }
    public InputRouter Router { get; }

    /// <summary>When the last frame's drawing was handed to the screen (a <see cref="Stopwatch"/> timestamp).</summary>
    public long LastDrawnAt { get; private set; }

    /// <summary>Every tick is drawn (the scenario runner's frames, whose commands read what was drawn).</summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>Nothing has moved for a while: the ticks come at the slow rate.</summary>
    public bool Still => pacer.Rate == FramePacer.IdleRate;

    public bool ShouldClose => input.CloseRequested || Raylib.WindowShouldClose() || Stage.QuitRequested;

    /// <summary>
    /// One tick: input (the given frame instead of the devices', for scenarios), the stage, then layout and
    /// drawing when something changed (see <see cref="RedrawRule"/>).
    /// </summary>
    public void RunFrame(InputFrame? injected = null)
    {
        bool resized = FollowWindowSize();
        Router.Handle(injected ?? input.Read());
        Stage.RunFrame(ticks.Next());
        Renderer.Video.Sweep();
        if (DrawEveryFrame || Renderer.Video.NewPicture || redraw.Wanted(resized || Router.Active || Renderer.Flags.Moving || Renderer.TipWaiting || Renderer.Pdf.Showing || Renderer.Video.Showing || Stage.FocusedInput is not null))
        {
            Draw(redraw.SinceLastDrawing(), capture: null);
            redraw.Drawn();
            LastDrawnAt = Stopwatch.GetTimestamp();
        }
        pacer.Update(Router.Active || !Stage.IsIdle || Renderer.Flags.Moving || Renderer.Pdf.Busy || Renderer.Video.Busy);
        trim.Update(still: Still);
        pacer.WaitForNextFrame(Stage.Tasks);
    }

    /// <summary>Draws a frame without running the stage and writes it as a PNG; null when it worked, else why not.</summary>
    public string? Screenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string? problem = null;
        Draw(0, () => problem = Capture(path));
        return problem;
    }

    private void Draw(float seconds, Action? capture)
    {
        LayoutPass.Run(Stage);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Palette.Background.ToColor());
        Renderer.Draw(Stage, seconds);
        capture?.Invoke();
        Raylib.EndDrawing();
    }

    /// <summary>Reads the frame back before the buffers swap, when it is still the one just drawn.</summary>
    private static string? Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path) ? null : $"capture impossible à écrire : {path}"; }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A window asked larger than the screen (1280x800 by default on a 1024x640 screen) is cut to it,
    /// so that none of it lies off-screen; the first frame lays the stage out at that size.</summary>
    private static void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        int width = Math.Min(Raylib.GetScreenWidth(), screenWidth), height = Math.Min(Raylib.GetScreenHeight(), screenHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(0, 0);
    }

    private bool FollowWindowSize()
    {
        int width = (int)MathF.Round(Raylib.GetScreenWidth() / Scale), height = (int)MathF.Round(Raylib.GetScreenHeight() / Scale);
        if (width == Stage.ScreenWidth && height == Stage.ScreenHeight) return false;
        (Stage.ScreenWidth, Stage.ScreenHeight) = (width, height);
        Stage.Root.MarkLayoutDirty();
        return true;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        fonts.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
    }
}
