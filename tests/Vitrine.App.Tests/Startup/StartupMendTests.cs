/*
 * Launches the program against a test content server, each time with something lacking: values in
 * the version document, a stored document, an answer, or the network itself. Each test runs the
 * start-up until it settles, then compares the console with a transcript built from the Transcript
 * constants and looks at what the stage shows. The gate makes chosen paths fail or holds their
 * answers, and its request list tells how often a document was asked for.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Startup.Transcript;

namespace Vitrine.App.Tests.Startup;

/// <summary>Where the start-up no longer stops silently or loops: missing values, missing documents, no data at all.</summary>
public class StartupMendTests
{
    [Fact]
    public void A_version_document_with_only_the_data_version_reads_the_missing_values_as_empty()
    {
        const string onlyData = "<xml><meta><ver_data>v1</ver_data></meta></xml>";
        using var content = ServerContent.Standard().Document("ver.xml", onlyData);
        // The stored and the served document are the same, so the comparison finds equal versions
        // and the outcome depends only on the absent values.
        using var app = AppRun.Launch(content, new LaunchOptions { DataFiles = { ["/ver.xml"] = Docs.Stored(onlyData) } });
        app.RunUntilIdle();

        // An empty start mode is not open mode: the file synchroniser takes over.
        Assert.EndsWith(CheckedSame, app.Console);
        Assert.False(app.Script<XmlDataLoader_VER>("Loader").validate);
        // An empty expected application version differs from the client's.
        app.Run("expect-shown AlertVersion");
        Assert.DoesNotContain(app.Stage.Log.Lines, line => line.Contains("arrêtée") || line.Contains("échec"));
    }

    [Fact]
    public void Open_mode_fetches_a_missing_document_again_and_gives_up_after_five_checks()
    {
        using var content = ServerContent.Standard("v1");
        var options = new LaunchOptions
        {
            DataFiles = { ["/ver.xml"] = Docs.Stored(Docs.Version("v1")), ["/dataACC.xml"] = Docs.Stored(Docs.Home) },
        };
        // The catalogue is neither stored nor obtainable, since this path fails on each request,
        // so only the limit on checks can end the loop.
        using var app = AppRun.Launch(content, options, gate => gate.Fail("/xml/data.xml"));
        app.RunUntilIdle();

        // One round is the fetch and the check that follows it. It begins with Load because that
        // line closes the previous check: the first check plus four rounds makes five, and the
        // last Load is followed by the give-up line instead of another fetch. Hence four requests
        // for the catalogue below.
        var round = Load + DataSent + VersExists + Separator + Check("v1") + Compare + Separator + Same;
        Assert.Equal(
            Online + VersExists + Separator + Check("v1") + Compare + Separator + Same
            + round + round + round + round + Load + Incomplete,
            app.Console);
        Assert.Equal(4, app.Gate.Requests.Count(path => path == "/xml/data.xml"));
        app.Run("expect-shown OfflineNotice");
        Assert.Empty(app.Stage.FindAllWithTag("BT_Menu"));
    }

    [Fact]
    public void Open_mode_builds_once_a_document_fetched_again_arrives()
    {
        using var content = ServerContent.Standard("v1");
        var options = new LaunchOptions
        {
            DataFiles = { ["/ver.xml"] = Docs.Stored(Docs.Version("v1")), ["/dataACC.xml"] = Docs.Stored(Docs.Home) },
        };
        // Only the first request fails. The transcript therefore has DataSent twice but DataDone
        // once, and a third check after it that finds the document and builds.
        using var app = AppRun.Launch(content, options, gate => gate.Fail("/xml/data.xml", times: 1));
        app.RunUntilIdle();

        // The first fetch again fails too; the second brings the document.
        Assert.Equal(
            Online + VersExists + Separator + Check("v1") + CheckedSame
            + DataSent + VersExists + Separator + Check("v1") + CheckedSame
            + DataSent + DataDone + VersExists + Separator + Check("v1") + CheckedSame,
            app.Console);
        Assert.Contains(app.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
        app.Run("expect-hidden OfflineNotice");
    }

    [Fact]
    public void A_first_start_in_open_mode_waits_for_a_document_still_on_its_way_instead_of_fetching_it_twice()
    {
        using var content = ServerContent.Standard("v1");
        using var app = AppRun.Launch(content, new LaunchOptions { HoldAnswers = true });
        app.Settle();
        // The version document is released twice: the first answer is the file to store, the
        // second answers the check that follows. The home document stays held, so no menu may
        // exist yet.
        foreach (var path in new[] { "/", "/xml/data.xml", "/xml/dataUSR.xml", "/xml/ver.xml", "/xml/ver.xml" })
            app.Release(path);
        Assert.Empty(app.Stage.FindAllWithTag("BT_Menu"));

        app.Release("/xml/dataACC.xml");

        Assert.Equal(1, Count(app.Console, AccSent));
        // The check is over before the last document lands, so the build has to be set off by that
        // arrival and not by another check.
        Assert.EndsWith(CheckedSame + AccDone, app.Console);
        Assert.Equal(2, app.Gate.Requests.Count(path => path == "/xml/ver.xml"));
        Assert.Contains(app.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
    }

    [Fact]
    public void A_first_start_without_network_says_that_a_first_synchronisation_is_needed()
    {
        using var content = ServerContent.Standard();
        using var app = AppRun.Launch(content, new LaunchOptions { Offline = true });
        app.RunUntilIdle();

        Assert.Equal(Offline + Separator, app.Console);
        // The equality covers the whole output of the script, so the two expect commands must
        // succeed without printing anything.
        Assert.Equal("Première synchronisation impossible : vérifiez la connexion, puis touchez « Réessayer ».\n",
            app.Run("expect-shown OfflineNotice\nexpect-shown ReessayerConnexion\ntext OfflineNoticeText"));
    }
}
