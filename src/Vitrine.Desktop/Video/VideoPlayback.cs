using System.Diagnostics;
using LibVLCSharp.Shared;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Video;

/// <summary>
/// One video being played: a libVLC media and player whose pictures come through <see cref="FrameBuffers"/>
/// and whose sound goes to libVLC's own audio output. Driven from the UI thread only, by polling (libVLC's
/// events arrive on its own threads, where calling back into it deadlocks). Disposing stops the decoder
/// threads first, then frees the player, the media and the picture buffers.
/// </summary>
public sealed class VideoPlayback : IDisposable
{
    public const string Unreadable = "Impossible de lire cette vidéo : le fichier est absent, incomplet ou dans un format inconnu.";
    public const string Incomplete = "La vidéo s'est arrêtée avant sa fin : le fichier semble incomplet.";
    public const string NoAnswer = "La vidéo ne se charge pas : le serveur ne répond pas. Vérifiez la connexion au réseau.";

    private readonly Media media;
    private readonly MediaPlayer player;
    private const long IncompleteMargin = 1500; // ms short of the length at the end: the file was cut short
    private readonly TimeSpan openLimit;
    private bool paused, timedOut;
    private int appliedVolume = -1;
    private long furthest; // the furthest position played, in milliseconds

    /// <param name="openLimit">How long the first picture or sound may take before the video counts as not answering.</param>
    public VideoPlayback(LibVLC vlc, string pathOrUrl, TimeSpan openLimit)
    {
        this.openLimit = openLimit;
        media = IsUrl(pathOrUrl) ? new Media(vlc, new Uri(pathOrUrl)) : new Media(vlc, pathOrUrl, FromType.FromPath);
        player = new MediaPlayer(media);
        player.SetVideoFormatCallbacks(Frames.Format, FrameBuffers.Cleanup);
        player.SetVideoCallbacks(Frames.Lock, FrameBuffers.Unlock, Frames.Display);
        StartedAt = Stopwatch.GetTimestamp();
        player.Play();
    }

    public FrameBuffers Frames { get; } = new();
    public long StartedAt { get; }

    /// <summary>The picture's own size (the buffers may be padded or scaled), 0 until known.</summary>
    public (int Width, int Height) VisibleSize
    {
        get
        {
            uint w = 0, h = 0;
            return player.Size(0, ref w, ref h) ? ((int)w, (int)h) : (0, 0);
        }
    }

    /// <summary>The selected audio track (-1: none) and the audio blocks decoded so far.</summary>
    public (int Track, int Decoded) Audio => (player.AudioTrack, media.Statistics.DecodedAudio);

    /// <summary>Brings the player in line with the panel's requests, then says what it shows.</summary>
    public void Follow(VideoPanel panel)
    {
        if (timedOut || NotAnswering())
        {
            panel.Report(VideoState.Failed, TimeSpan.Zero, TimeSpan.Zero, NoAnswer);
            return;
        }
        var state = player.State;
        if (panel.TakeSeek() is { } seek && player.IsSeekable) player.Position = seek;
        if (panel.Volume != appliedVolume && state is VLCState.Playing or VLCState.Paused)
        {
            player.Volume = panel.Volume; // the audio output exists once playing: set before, it would be lost
            appliedVolume = panel.Volume;
        }
        if (panel.Paused != paused) state = Pause(panel.Paused, state);
        long length = Math.Max(0, player.Length);
        furthest = Math.Max(furthest, player.Time);
        var message = Message(state, length);
        long position = state == VLCState.Ended && message is null ? length : Math.Max(0, player.Time);
        panel.Report(Translate(state), TimeSpan.FromMilliseconds(position), TimeSpan.FromMilliseconds(length), message);
    }

    private string? Message(VLCState state, long length) => state switch
    {
        VLCState.Error => Unreadable,
        VLCState.Ended when Failed(state) => Unreadable,
        VLCState.Ended when length - furthest > IncompleteMargin => Incomplete,
        _ => null,
    };

    /// <summary>Still opening past the limit with nothing decoded: the player is stopped for good.</summary>
    private bool NotAnswering()
    {
        if (Frames.Delivered > 0 || Stopwatch.GetElapsedTime(StartedAt) < openLimit) return false;
        if (player.State is not (VLCState.Opening or VLCState.Buffering or VLCState.NothingSpecial) || media.Statistics.DecodedAudio > 0) return false;
        player.Stop();
        return timedOut = true;
    }

    private VLCState Pause(bool pause, VLCState state)
    {
        paused = pause;
        if (!pause && state == VLCState.Ended)
        {
            furthest = 0;
            player.Stop();
            player.Play();
            return VLCState.Opening;
        }
        player.SetPause(pause);
        return state;
    }

    /// <summary>An end with not one picture nor one sound decoded: the file was nothing libVLC could read.</summary>
    private bool Failed(VLCState state) =>
        state == VLCState.Ended && Frames.Delivered == 0 && media.Statistics.DecodedAudio == 0;

    private VideoState Translate(VLCState state) => state switch
    {
        VLCState.Playing => VideoState.Playing,
        VLCState.Paused => VideoState.Paused,
        VLCState.Ended when Failed(state) => VideoState.Failed,
        VLCState.Ended => VideoState.Ended,
        VLCState.Error => VideoState.Failed,
        _ => VideoState.Opening,
    };

    public static bool IsUrl(string source) => source.Contains("://", StringComparison.Ordinal);

    public void Dispose()
    {
        player.Stop();
        player.Dispose();
        media.Dispose();
        Frames.Dispose();
    }
}
