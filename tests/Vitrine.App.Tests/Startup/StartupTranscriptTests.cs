/*
 * Compares the app's whole start-up console with a transcript assembled from the shared Transcript
 * pieces. In the online tests the answers are held: Settle lets the app send what it can, and each
 * Release then lets one answer through, so the order of releases fixes the order of the lines. The
 * offline test holds back or diverts the probe instead and runs until idle. Beyond the console,
 * the tests check the menu, the version labels or the stored version file.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Startup.Transcript;

namespace Vitrine.App.Tests.Startup;

/// <summary>
/// The start-up console, whole, with the server's answers released one by one in a chosen order: the
/// lines of a task's first step come inside its caller, the others in the order answers arrive.
/// </summary>
public class StartupTranscriptTests
{
    /// <summary>
    /// Shared by the tests, so each one copies it before passing it on or changing an entry. Its
    /// version equals the served "v1", which makes it the up-to-date device.
    /// </summary>
    private static readonly Dictionary<string, string> CurrentData = new()
    {
        ["/ver.xml"] = Docs.Stored(Docs.Version("v1")),
        ["/data.xml"] = Docs.Stored(Docs.Catalogue),
        ["/dataACC.xml"] = Docs.Stored(Docs.Home),
    };

    [Fact]
    public void Online_with_equal_versions_checks_once_then_builds_the_catalogue()
    {
        using var content = ServerContent.Standard("v1");
        using var app = AppRun.Launch(content, new LaunchOptions { HoldAnswers = true, DataFiles = new(CurrentData) });
        app.Settle();
        Assert.Equal("", app.Console);

        app.Release("/");
        // The probe's answer alone carries the start as far as sending the version check. The
        // result, CheckedSame, must wait for the release of ver.xml.
        Assert.Equal(Online + VersExists + Separator + Check("v1"), app.Console);

        app.Release("/xml/ver.xml");
        Assert.Equal(Online + VersExists + Separator + Check("v1") + CheckedSame, app.Console);
        Assert.True(app.Script<XmlDataLoader_VER>("Loader").validate);
        Assert.Contains(app.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
        Assert.Equal("v1", app.Run("text DataVersion").TrimEnd('\n'));
        Assert.Equal("Client V- 1.0", app.Run("text ClientVersion").TrimEnd('\n'));
        app.Run("expect-hidden AlertVersion\nexpect-hidden SyncScreen\nexpect-hidden OfflineNotice");
    }

    [Fact]
    public void Online_with_different_versions_downloads_again_and_checks_a_second_time()
    {
        using var content = ServerContent.Standard("v1");
        // The copy differs from the current data in its version alone, "v0" against the served
        // "v1", and that is enough to cause a full download.
        var old = new Dictionary<string, string>(CurrentData) { ["/ver.xml"] = Docs.Stored(Docs.Version("v0")) };
        using var app = AppRun.Launch(content, new LaunchOptions { HoldAnswers = true, DataFiles = old });
        app.Settle();
        app.Release("/");
        app.Release("/xml/ver.xml");
        // The ver.xml released here answers the second check. The first release of that path
        // answered the check of "v0", which led to the reload.
        foreach (var path in new[] { "/xml/dataUSR.xml", "/xml/ver.xml", "/xml/data.xml", "/xml/dataACC.xml" })
            app.Release(path);

        // VerWritten and Check("v1") stand before UsrDone although no further answer has been
        // released by then: the new version is written without another download. The last four
        // pieces follow the releases: users, version check, catalogue, home.
        Assert.Equal(
            Online + VersExists + Separator + Check("v0") + Compare + Separator + Different
            + Reload + DataSent + AccSent + UsrSent + VerWritten + Check("v1")
            + UsrDone + CheckedSame + DataDone + AccDone,
            app.Console);
        Assert.Equal(Docs.Stored(Docs.Version("v1")), app.StoredText("/ver.xml"));
        Assert.Equal("v1", app.Run("text DataVersion").TrimEnd('\n'));
    }

    [Fact]
    public void Online_without_a_version_file_fetches_the_four_documents_first()
    {
        using var content = ServerContent.Standard("v1");
        using var app = AppRun.Launch(content, new LaunchOptions { HoldAnswers = true });
        app.Settle();
        // ver.xml comes twice: the first release delivers the missing file, the second answers the
        // check that the written file sets off. That is why CheckedSame falls between AccDone and
        // UsrDone below.
        foreach (var path in new[] { "/", "/xml/data.xml", "/xml/ver.xml", "/xml/dataACC.xml", "/xml/ver.xml", "/xml/dataUSR.xml" })
            app.Release(path);

        Assert.Equal(
            Online + VersNotFound + Separator + VerSent + FirstTime + DataSent + AccSent + UsrSent
            + DataDone
            + "\nChargement du fichier VERS via Web Request." + VerWritten + Check("v1") + Separator
            + AccDone + CheckedSame + UsrDone,
            app.Console);
        Assert.Contains(app.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
    }

    /// <summary>
    /// The first value names the case in a failure message, the second selects how the probe fails:
    /// "hold" leaves it unanswered, and a value starting with "/" becomes the path it is sent to.
    /// </summary>
    public static TheoryData<string, string> OfflineCauses => new()
    {
        { "server unreachable", "" },
        { "probe times out", "hold" },
        { "probe answers 404", "/absent" },
    };

    [Theory]
    [MemberData(nameof(OfflineCauses))]
    public void Offline_reads_the_local_version_and_loads_the_stored_data(string cause, string probe)
    {
        using var content = ServerContent.Standard("v1");
        var options = new LaunchOptions { Offline = probe == "", DataFiles = new(CurrentData) };
        // The held probe ends by timeout, so one second is enough to reach the offline path.
        if (probe == "hold") options.Settings["Web:ProbeTimeoutSeconds"] = "1";
        if (probe.StartsWith('/')) options.Settings["Probe"] = "${Server}" + probe;
        using var app = AppRun.Launch(content, options, gate => { if (probe == "hold") gate.Hold("/"); });
        app.RunUntilIdle();

        // Assert.True is used so that the message can name the cause next to the console. All
        // three causes must give the same transcript, with the version read from the stored file.
        Assert.True(app.Console == Offline + Separator + LocalVersion + "\nv1" + Separator + Load, cause + " : " + app.Console);
        Assert.Contains(app.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
        Assert.Equal("Client V- 1.0", app.Run("text ClientVersion").TrimEnd('\n'));
    }
}
