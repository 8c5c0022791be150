using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Startup;

/// <summary>No frame of the empty main screen: a cover stays over it until the start-up has something to show.</summary>
public sealed class StartCoverTests
{
    [Theory]
    [InlineData("1", "expect-hidden SyncScreen")] // open mode: the catalogue
    [InlineData("2", "expect-shown LoginPanel")] // signed-in mode: the walk, then the sign-in
    public void The_cover_hides_the_main_screen_while_the_probe_waits_and_goes_once_the_start_up_hands_over(string mode, string then)
    {
        using var content = ServerContent.Standard(startMode: mode);
        using var app = AppRun.Launch(content, gateSetup: gate => gate.Hold("/"));
        app.Frame();
        app.Frame();
        app.Run("expect-shown StartCover\nexpect-hidden SyncScreen");

        app.Release("/");

        app.Run("expect-hidden StartCover\n" + then);
    }

    [Fact]
    public void A_first_start_without_network_uncovers_the_offline_notice_in_the_frame_that_shows_it()
    {
        using var content = ServerContent.Standard(startMode: "2");
        using var app = AppRun.Launch(content, new LaunchOptions { Offline = true });

        app.Run("wait\nexpect-hidden StartCover\nexpect-shown OfflineNotice");
    }
}
