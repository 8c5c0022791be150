using System.Numerics;
using LibVLCSharp.Shared;
using Raylib_cs;
using Vitrine.Desktop.Text;
using Vitrine.Desktop.Video;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// One playback per video panel, started when the panel is shown or its source changes, and stopped, with
/// every native resource it holds, as soon as the panel is no longer shown (its close control, Escape) or
/// destroyed.
/// Each frame it follows the panel's requests, uploads the newest picture and draws it fitted to the
/// panel on black, or the French message that says why nothing plays. libVLC fetches a web address itself,
/// past the platform's web client: a run told to be offline refuses such an address here, as no network would.
/// </summary>
public sealed class VideoViewers(FontLibrary fonts, TimeSpan openLimit, bool offline) : IDisposable
{
    public const string Missing = "Impossible de lire cette vidéo : le fichier est introuvable sur cet appareil.";
    public const string Loading = "Chargement de la vidéo…";

    private readonly Dictionary<VideoPanel, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private BgraShader? shader;

    /// <summary>A video is opening or playing: the window keeps its full frame rate (paused, ended or failed, it may sleep).</summary>
    public bool Busy => entries.Any(e => e.Value.Playback is not null && e.Key.State is VideoState.Opening or VideoState.Playing);

    /// <summary>A player is on screen: its state and pictures move as it is drawn, so the window draws every tick.</summary>
    public bool Showing => entries.Keys.Any(p => p.Node.IsShownInTree);

    /// <summary>A player has a picture waiting: the window draws on this tick, so that no picture is replaced unseen.</summary>
    public bool NewPicture => entries.Values.Any(e => e.Playback?.Frames.HasNew == true);

    /// <summary>Playbacks holding native resources now.</summary>
    public int Playing => entries.Values.Count(e => e.Playback is not null);

    public VideoPlayback? PlaybackOf(VideoPanel panel) => entries.TryGetValue(panel, out var e) ? e.Playback : null;

    /// <summary>When the first picture of the panel's playback was drawn (a stopwatch timestamp), 0 before.</summary>
    public long FirstDrawnAt(VideoPanel panel) => entries.TryGetValue(panel, out var e) ? e.FirstDrawnAt : 0;

    /// <summary>Every tick, drawn or not: a panel no longer shown stops at once, sound and all.</summary>
    public void Sweep()
    {
        foreach (var (panel, entry) in entries.Where(p => !p.Key.Node.IsShownInTree || p.Key.Node.IsDestroyed).ToList())
        {
            entry.Dispose();
            entries.Remove(panel);
        }
    }

    public void Draw(VideoPanel panel, LayoutRect bounds, DrawContext context)
    {
        if (!entries.TryGetValue(panel, out var entry)) entries[panel] = entry = new Entry();
        if (entry.Revision != panel.Revision) Start(entry, panel);
        entry.Playback?.Follow(panel);
        context.List.Fill(bounds, 0, Color.Black);
        if (entry.Playback is { } playback && panel.Message is null) DrawPicture(entry, playback, bounds, context);
        var message = panel.Message ?? (entry.Playback is not null && entry.Texture.Id == 0 ? Loading : null);
        if (message is not null) DrawMessage(context.List, message, bounds);
    }

    private void Start(Entry entry, VideoPanel panel)
    {
        entry.Stop();
        entry.Revision = panel.Revision;
        if (panel.Source is not { } source) return;
        if (!VlcRuntime.Available || VlcRuntime.Instance is not { } vlc)
            panel.Report(VideoState.Failed, TimeSpan.Zero, TimeSpan.Zero, VlcRuntime.MissingMessage);
        else if (!VideoPlayback.IsUrl(source) && !File.Exists(source))
            panel.Report(VideoState.Failed, TimeSpan.Zero, TimeSpan.Zero, Missing);
        else if (VideoPlayback.IsUrl(source) && offline)
            panel.Report(VideoState.Failed, TimeSpan.Zero, TimeSpan.Zero, VideoPlayback.NoAnswer);
        else
        {
            panel.Restart();
            try { entry.Playback = new VideoPlayback(vlc, source, openLimit); }
            catch (Exception e) when (e is UriFormatException or VLCException)
            {
                panel.Report(VideoState.Failed, TimeSpan.Zero, TimeSpan.Zero, VideoPlayback.Unreadable);
            }
        }
    }

    private void DrawPicture(Entry entry, VideoPlayback playback, LayoutRect bounds, DrawContext context)
    {
        if (playback.Frames.TakeNew(entry.Upload) && entry.FirstDrawnAt == 0) entry.FirstDrawnAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (entry.Texture.Id == 0) return;
        var (width, height) = playback.VisibleSize;
        if (width == 0 || height == 0) (width, height) = (entry.Texture.Width, entry.Texture.Height);
        var target = bounds.Fit(width, height);
        context.List.Flush();
        shader ??= new BgraShader();
        Raylib.BeginShaderMode(shader.Shader);
        Raylib.DrawTexturePro(entry.Texture, new Rectangle(0, 0, entry.Texture.Width, entry.Texture.Height),
            target.ToRectangle(), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    private void DrawMessage(DrawList list, string message, LayoutRect bounds)
    {
        var face = fonts.Get(17);
        var lines = TextWrap.Lines(message, face, MathF.Max(40, bounds.Width - 80));
        float y = bounds.Center.Y - lines.Count * face.LineHeight / 2;
        foreach (var line in lines)
        {
            TextDraw.Line(list, face, line, new Vector2(bounds.Center.X - line.Width / 2, y), Color.White);
            y += face.LineHeight;
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Dispose();
        entries.Clear();
        shader?.Dispose();
    }

    private sealed unsafe class Entry : IDisposable
    {
        public int Revision = -1;
        public VideoPlayback? Playback;
        public Texture2D Texture;
        public long FirstDrawnAt;

        /// <summary>Into the texture, made anew when the decoder's size changes.</summary>
        public void Upload(IntPtr pixels, int width, int height)
        {
            if (Texture.Width != width || Texture.Height != height)
            {
                UnloadTexture();
                var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                Texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            }
            Raylib.UpdateTexture(Texture, (void*)pixels);
        }

        public void Stop()
        {
            Playback?.Dispose();
            Playback = null;
            FirstDrawnAt = 0;
            UnloadTexture();
        }

        public void Dispose() => Stop();

        private void UnloadTexture()
        {
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    /// <summary>libVLC's RV32 is B, G, R, padding in memory: the shader reads it back as an opaque RGB picture.</summary>
    private sealed class BgraShader : IDisposable
    {
        private const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main()
            {
                vec4 t = texture(texture0, fragTexCoord);
                finalColor = vec4(t.b, t.g, t.r, 1.0) * colDiffuse * fragColor;
            }
            """;

        public Shader Shader { get; } = Raylib.LoadShaderFromMemory(null, Fragment);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
