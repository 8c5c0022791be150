/*
 * Plays the part of the video program by calling Report on the player, and checks both directions
 * of the exchange. Reports drive the time text, the play label and the seek bar, while clicks and
 * slider moves become requests held on the player, such as Paused, PendingSeek and Volume. The
 * steps within a test build on each other, so reordering them changes what later assertions see.
 */
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Video;

/// <summary>
/// The video viewer's controls on the real scene, headless: what they ask of the player and what they
/// show of what the program reports (the window's playback itself is tested under a display).
/// </summary>
public sealed class VideoControlsTests
{
    [Fact]
    public void The_controls_follow_the_reports_and_carry_the_users_requests()
    {
        using var content = Content();
        using var run = OpenMode(content);
        run.Node("VideoPanel").Show();
        var player = run.Node("VideoPlayer").Get<VideoPanel>()!;
        string Text(string node) => run.Node(node).Get<TextLabel>()!.Text;
        var seek = run.Node("VideoSeek").Get<Slider>()!;

        player.Play("/données/présentation.mp4");
        Assert.Equal("video /données/présentation.mp4\n", run.Run("opened VideoPlayer"));
        player.Report(VideoState.Playing, TimeSpan.FromSeconds(65.7), TimeSpan.FromSeconds(125));
        // Times are cut to whole seconds, so 65.7 s reads 1:05, while the bar uses the exact
        // fraction: 65.7 / 125 = 0.5256.
        Assert.Equal(("1:05 / 2:05", "Pause", 0.5256f), (Text("VideoTime"), Text("VideoPlay"), MathF.Round(seek.Value, 4)));

        run.Run("click VideoPlay");
        Assert.Equal((true, "Lecture"), (player.Paused, Text("VideoPlay")));
        run.Run("click VideoPlayer"); // a click on the picture itself
        Assert.Equal((false, "Pause"), (player.Paused, Text("VideoPlay")));

        seek.Press(0.25f);
        // A quarter of 125 s is 31.25 s, shown as 0:31 before the player has moved.
        Assert.Equal((0.25f, "0:31 / 2:05"), (player.PendingSeek, Text("VideoTime")));
        player.Report(VideoState.Playing, TimeSpan.FromSeconds(66), TimeSpan.FromSeconds(125));
        Assert.Equal("0:31 / 2:05", Text("VideoTime")); // the seek is not taken yet: the bar keeps the user's place
        // Taking the seek hands it to the program; until then a report must not pull the bar back
        // to the old position.
        Assert.Equal(0.25f, player.TakeSeek());
        player.Report(VideoState.Playing, TimeSpan.FromSeconds(32), TimeSpan.FromSeconds(125));
        seek.Drag(0.6f);
        seek.Release();
        Assert.Equal(0.6f, player.TakeSeek());
        // The program now reports the requested place, 75 / 125 = 0.6, so the bar stays where the
        // user released it.
        player.Report(VideoState.Playing, TimeSpan.FromSeconds(75), TimeSpan.FromSeconds(125));
        Assert.Equal(0.6f, seek.Value);

        run.Node("VideoVolume").Get<Slider>()!.Press(0.3f);
        // The slider runs from 0 to 1 and the volume from 0 to 100.
        Assert.Equal(30, player.Volume);

        player.Report(VideoState.Ended, TimeSpan.FromSeconds(125), TimeSpan.FromSeconds(125));
        Assert.Equal((true, "Lecture", "2:05 / 2:05"), (player.Paused, Text("VideoPlay"), Text("VideoTime")));
        player.TogglePause(); // the play button starts an ended video again
        Assert.False(player.Paused);
    }

    /// <summary>
    /// After a failure the click must not turn into a pause request, so Paused stays false and the
    /// label still offers "Lecture".
    /// </summary>
    [Fact]
    public void A_video_that_cannot_play_keeps_its_message_and_ignores_the_play_button()
    {
        using var content = Content();
        using var run = OpenMode(content);
        run.Node("VideoPanel").Show();
        var player = run.Node("VideoPlayer").Get<VideoPanel>()!;

        player.Play("http://127.0.0.1:9/brelo/datas_STR/absente.mp4");
        player.Report(VideoState.Failed, TimeSpan.Zero, TimeSpan.Zero, "Impossible de lire cette vidéo.");
        run.Run("click VideoPlay");
        Assert.Equal((false, "Lecture", "Impossible de lire cette vidéo."), (player.Paused, run.Node("VideoPlay").Get<TextLabel>()!.Text, player.Message));

        run.Run("click VideoPanel/Fermer\nwait");
        Assert.False(run.Node("VideoPanel").ActiveSelf);
        player.Stop();
        Assert.Equal("none", player.Describe());
    }
}
