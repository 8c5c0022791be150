/*
 * Launches the application with chosen stored documents, settings and server answers, lets it run
 * until idle, then checks which screen the start-up ended on. The main test crosses network state,
 * start mode and stored user record; the others cover the console setting and the application
 * version alert.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;

namespace Vitrine.App.Tests.Startup;

/// <summary>Where the start-up hands over: the file synchroniser's screen, the user check, the builders, the notices.</summary>
public class HandOverTests
{
    /// <summary>
    /// The last column always equals the signed-in one: neither the network nor the mode decides
    /// whether the catalogue is built. The third row pairs mode 0 with a working network to show
    /// that it then changes nothing.
    /// </summary>
    public static TheoryData<string, bool, string, bool, bool> Cases => new()
    {
        // case, offline, start mode, signed in, catalogue built
        { "online, signed in", false, "2", true, true },
        { "online, nobody signed in", false, "2", false, false },
        { "online, mode 0 is only for offline starts", false, "0", true, true },
        { "offline, mode 0, signed in", true, "0", true, true },
        { "offline, mode 0, nobody signed in", true, "0", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_user_check_starts_the_builders_for_a_signed_in_user_else_shows_the_sign_in_panel(
        string @case, bool offline, string mode, bool signedIn, bool built)
    {
        // The same version and mode go to the server and to the stored ver.xml, so the online
        // cases find nothing to update.
        using var content = ServerContent.Standard("v1", startMode: mode);
        var options = new LaunchOptions
        {
            Offline = offline,
            DataFiles =
            {
                ["/ver.xml"] = Docs.Stored(Docs.Version("v1", startMode: mode)),
                ["/data.xml"] = Docs.Stored(Docs.Catalogue),
                ["/dataACC.xml"] = Docs.Stored(Docs.Home),
            },
        };
        if (signedIn) options.DataFiles["/dataUserSet.xml"] = Docs.SignedInUser;
        using var app = AppRun.Launch(content, options);
        app.RunUntilIdle();

        // Comparing with the expected flag checks both directions: the menu entry must be there
        // for a signed-in user and absent otherwise.
        Assert.True(built == app.Stage.FindAllWithTag("BT_Menu").Any(node => node.Name == "Chaudières"), @case);
        Assert.False(app.Script<XmlDataLoader_VER>("Loader").validate, @case);
        if (signedIn) Assert.Equal("Martin", app.Node("UserName").Get<TextLabel>()!.Text);
        app.Run("expect-hidden SyncScreen");
        app.Run(signedIn ? "expect-hidden LoginPanel" : "expect-shown LoginPanel");
        app.Run(offline && mode == "0" ? "expect-shown OfflineNotice" : "expect-hidden OfflineNotice");
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("true", true)]
    public void The_console_is_shown_when_the_setting_asks_for_it(string? show, bool shown)
    {
        using var content = ServerContent.Standard();
        var options = new LaunchOptions();
        // With null the setting is left out altogether, so that case tests the default.
        if (show is not null) options.Settings["Console:Show"] = show;
        using var app = AppRun.Launch(content, options);
        app.RunUntilIdle();

        Assert.Equal(shown, app.Node("Console").IsShownInTree);
        // The transcript is written in both cases; the setting affects its visibility alone.
        Assert.StartsWith(Transcript.Online, app.Console);
    }

    [Fact]
    public void A_server_expecting_another_application_version_shows_the_update_alert()
    {
        using var content = ServerContent.Standard().Document("ver.xml", Docs.Version("v1", app: "2.0"));
        using var app = AppRun.Launch(content);
        app.RunUntilIdle();

        app.Run("expect-shown AlertVersion");
    }
}
