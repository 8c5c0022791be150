using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>What a video panel shows, as the program last reported it.</summary>
public enum VideoState { None, Opening, Playing, Paused, Ended, Failed }

/// <summary>
/// The video player: plays a path or a web address. The program decodes and draws it, takes the user's
/// requests from here (pause, seek, volume) and reports back what it shows, which updates the wired
/// controls: the play button's label, the seek bar, the elapsed and total time. Headless nothing plays
/// and the part only keeps what it was asked to show. A click on the picture pauses or resumes.
/// </summary>
public sealed class VideoPanel : NodeComponent, IViewerPart, IClickHandler
{
    public override bool TakesHits => true;

    public const string PlayText = "Lecture", PauseText = "Pause";

    public TextLabel? PlayLabel;
    public Slider? SeekBar;
    public TextLabel? TimeLabel;
    public Slider? VolumeBar;

    public string? Source { get; private set; }

    /// <summary>Grows with every new source (or stop), so the program knows to start again.</summary>
    public int Revision { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>From 0 to 100.</summary>
    public int Volume { get; private set; } = 80;

    /// <summary>A seek the user asked for (a fraction of the length), until the program takes it.</summary>
    public float? PendingSeek { get; private set; }

    public VideoState State { get; private set; }
    public TimeSpan Position { get; private set; }
    public TimeSpan Duration { get; private set; }

    /// <summary>Why nothing plays, in French, when it cannot.</summary>
    public string? Message { get; private set; }

    /// <summary>Opens the file or address, which the program reads at its next frame.</summary>
    public void Play(string pathOrUrl)
    {
        ArgumentNullException.ThrowIfNull(pathOrUrl);
        Source = pathOrUrl;
        Revision++;
        Paused = false;
        PendingSeek = null;
        Report(VideoState.Opening, TimeSpan.Zero, TimeSpan.Zero);
    }

    public void Stop()
    {
        Source = null;
        Revision++;
        Report(VideoState.None, TimeSpan.Zero, TimeSpan.Zero);
    }

    /// <summary>The program starts the same source again from its beginning (the panel was closed and shown again).</summary>
    public void Restart()
    {
        Paused = false;
        PendingSeek = null;
        Report(VideoState.Opening, TimeSpan.Zero, TimeSpan.Zero);
    }

    public void TogglePause()
    {
        if (Source is null || State == VideoState.Failed) return;
        Paused = !Paused;
        ShowPlayLabel();
    }

    public void SeekTo(float fraction)
    {
        if (Source is null) return;
        PendingSeek = Math.Clamp(fraction, 0, 1);
        if (Duration > TimeSpan.Zero) ShowTime(Duration * PendingSeek.Value);
    }

    public float? TakeSeek()
    {
        var seek = PendingSeek;
        PendingSeek = null;
        return seek;
    }

    public void SetVolume(float fraction) => Volume = (int)MathF.Round(Math.Clamp(fraction, 0, 1) * 100);

    public void OnClick(UiNode hit)
    {
        if (hit == Node) TogglePause();
    }

    /// <summary>What the program shows now; an ended video waits paused, so the play button starts it again.</summary>
    public void Report(VideoState state, TimeSpan position, TimeSpan duration, string? message = null)
    {
        if (state == VideoState.Ended && State != VideoState.Ended) Paused = true;
        (State, Duration, Message) = (state, duration, message);
        if (PendingSeek is null && SeekBar is { Held: false } bar)
            bar.Value = duration > TimeSpan.Zero ? (float)Math.Clamp(position / duration, 0, 1) : 0;
        if (PendingSeek is null) ShowTime(position);
        if (VolumeBar is { Held: false } volume) volume.Value = Volume / 100f;
        ShowPlayLabel();
    }

    public string Describe() => Source is null ? "none" : $"video {Source}";

    private void ShowTime(TimeSpan position)
    {
        Position = position;
        if (TimeLabel is not null) TimeLabel.Text = $"{Clock(position)} / {Clock(Duration)}";
    }

    private void ShowPlayLabel()
    {
        if (PlayLabel is not null) PlayLabel.Text = Paused || State is VideoState.Failed or VideoState.None ? PlayText : PauseText;
    }

    /// <summary>"1:05", or "1:02:05" past an hour.</summary>
    public static string Clock(TimeSpan time)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, time.TotalSeconds)));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}" : $"{t.Minutes}:{t.Seconds:00}";
    }
}
