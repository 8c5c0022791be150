/*
 * Launches the app against a test server that is withheld, failing or answering badly, runs it
 * until idle, and checks through script commands which panels show and what the notice says.
 * Stored files and server content are set up before the launch, because the start reads them at
 * once. The retry tests then click ReessayerConnexion and run until idle a second time, so the
 * click is judged by where it ends. NoticeText serves as the common check of the notice, and the
 * gate decides which server paths hang or fail.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Startup.Transcript;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Startup;

/// <summary>Every start-up path ends on a usable screen: the stored catalogue, the sign-in, or a notice with « Réessayer ».</summary>
public sealed class DeadEndTests
{
    private const string OfflineText = "Hors ligne : Vitrine affiche les données de la dernière synchronisation.\n";

    /// <summary>
    /// The two expectations run before the text is read, so a right message on a hidden notice, or
    /// one without its retry button, still fails. The text command ends its output with a newline,
    /// which is why the expected strings end in one.
    /// </summary>
    private static string NoticeText(AppRun app) => app.Run("expect-shown OfflineNotice\nexpect-shown ReessayerConnexion\ntext OfflineNoticeText");

    /// <summary>
    /// Signed-in mode without the server: the walk cannot fetch its list, so it ends as after its last entry,
    /// on the stored documents and files, whether the device is offline or the server does not answer.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_signed_in_device_opens_on_its_stored_catalogue_when_the_file_list_cannot_be_reached(bool offline, bool signedIn)
    {
        using var content = SignedInContent();
        var options = new LaunchOptions { Offline = offline, DataFiles = StoredDocuments(content, signedIn) };
        // Online, the held list request gets no answer and ends by this timeout, so two seconds
        // keep the test short. The offline case has no such wait to shorten.
        if (!offline) options.Settings["Web:RequestTimeoutSeconds"] = "2";
        using var app = AppRun.Launch(content, options, gate => gate.Hold("/brelo/index.php"));
        app.RunUntilIdle();

        app.Run("expect-hidden StartCover\nexpect-hidden SyncScreen");
        app.Run(signedIn ? "expect-shown Chaudières\nexpect-shown HomePanel" : "expect-shown LoginPanel");
        Assert.Equal(OfflineText, NoticeText(app));
        // Offline, the console text of the version check stops before its request: the slice takes
        // the length of CheckSent off the end of Check("v1"), and Load follows directly. The
        // online case prints other lines, so it is left out here.
        if (offline) Assert.Equal(Offline + Separator + Check("v1")[..^CheckSent.Length] + Load, app.Console);
    }

    [Fact]
    public void A_resynchronisation_that_loses_the_server_rebuilds_from_the_stored_data_and_says_so()
    {
        using var content = SignedInContent();
        var options = new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) };
        options.Settings["Web:RequestTimeoutSeconds"] = "2";
        using var app = AppRun.Launch(content, options);
        app.Settle();
        // The hold comes after the first start has settled. Placed at launch, it would stop that
        // start's own walk too, and the notice would have no completed synchronisation to date.
        app.Gate.Hold("/brelo/index.php");

        app.Run("click Synchroniser");
        app.RunUntilIdle();

        app.Run("expect-hidden SyncScreen\nexpect-shown Chaudières");
        // The start's own walk was complete: the notice says when.
        Assert.Matches(@"^Hors ligne : Vitrine affiche les données de la dernière synchronisation \((aujourd'hui|hier) à \d\d:\d\d\)\.\n$", NoticeText(app));
        Assert.Equal("Synchronisation impossible : pas de connexion au serveur.\n", app.Run("expect-shown SyncNotice\ntext SyncNotice"));
    }

    [Fact]
    public void Open_mode_with_a_document_that_stays_missing_uncovers_a_notice_whose_retry_builds_once_it_arrives()
    {
        using var content = ServerContent.Standard("v1");
        // The version and home documents are stored but data.xml is not, so the catalogue depends
        // on a download the gate makes fail.
        var options = new LaunchOptions
        {
            DataFiles = { ["/ver.xml"] = Docs.Stored(Docs.Version("v1")), ["/dataACC.xml"] = Docs.Stored(Docs.Home) },
        };
        // The failures outlast what the start tries before going idle, which brings up the notice.
        // Being limited to four, they also let a request made after the click succeed.
        using var app = AppRun.Launch(content, options, gate => gate.Fail("/xml/data.xml", times: 4));
        app.RunUntilIdle();

        app.Run("expect-hidden StartCover");
        Assert.Equal("Les données du serveur sont incomplètes : le catalogue ne peut pas s'afficher. " +
            "Prévenez l'administrateur, puis touchez « Réessayer ».\n", NoticeText(app));

        app.Run("click ReessayerConnexion");
        app.RunUntilIdle();

        app.Run("expect-hidden OfflineNotice\nexpect-shown Chaudières");
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_first_start_whose_version_document_does_not_parse_says_so_and_retries(string mode)
    {
        // The closing tag lacks its final ">", and that makes the page unparsable. With it, this
        // HTML would be well-formed XML and the test would take another path.
        using var content = ServerContent.Standard(startMode: mode).Document("ver.xml", "<html><body>404 Not Found</body></html");
        using var app = AppRun.Launch(content);
        app.RunUntilIdle();

        app.Run("expect-hidden StartCover\nexpect-hidden SyncScreen");
        Assert.Equal("La réponse du serveur n'a pas pu être lue : vérifiez l'adresse du serveur, " +
            "puis touchez « Réessayer ».\n", NoticeText(app));
        // The unreadable answer must not be kept: a ver.xml on disk would make a later start treat
        // the device as already having a version.
        Assert.False(app.Data.Exists("/ver.xml"));

        // The served document is replaced while the app is still running, so the click has to
        // fetch it again rather than reuse the first answer.
        content.Document("ver.xml", Docs.Version("v1", startMode: mode));
        app.Run("click ReessayerConnexion");
        app.RunUntilIdle();

        app.Run("expect-hidden OfflineNotice\nexpect-hidden SyncScreen");
        app.Run(mode == "1" ? "expect-shown Chaudières" : "expect-shown LoginPanel");
    }

    [Fact]
    public void A_retry_while_still_offline_keeps_the_notice_and_never_shows_the_synchronisation_screen()
    {
        using var content = ServerContent.Standard(startMode: "2");
        using var app = AppRun.Launch(content, new LaunchOptions { Offline = true });
        app.RunUntilIdle();

        app.Run("click ReessayerConnexion");
        // Checked straight after the click and again once idle, so a synchronisation screen that
        // appears at the click and then goes away is caught too.
        app.Run("expect-hidden SyncScreen\nexpect-shown OfflineNotice");
        app.RunUntilIdle();

        app.Run("expect-hidden SyncScreen\nexpect-hidden StartCover");
        Assert.Equal("Toujours hors ligne : vérifiez la connexion, puis touchez « Réessayer ».\n", NoticeText(app));
        // Neither the start nor the retry may leave a log line about ver.xml, which shows that an
        // offline retry stops before the documents.
        Assert.DoesNotContain(app.Stage.Log.Lines, line => line.Contains("ver.xml"));
    }
}
