/*
 * Makes one request fail or hang during a first start, then checks which retry control is shown
 * and that clicking it carries the start-up through to the sign-in panel. The failures are set for
 * one request, so the retry itself gets a real answer.
 */
using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Startup;

/// <summary>The retry controls appear where something failed, and a retry takes the start-up up again.</summary>
public sealed class RetryTests
{
    [Fact]
    public void A_first_start_without_network_offers_a_retry_that_synchronises_once_the_network_is_back()
    {
        using var content = ServerContent.Standard(startMode: "2");
        // The first request of a start is for "/"; its failure is taken as having no network.
        using var app = AppRun.Launch(content, gateSetup: gate => gate.Fail("/", times: 1));
        app.Settle();
        app.Run("expect-shown OfflineNotice\nexpect-shown ReessayerConnexion\nexpect-hidden LoginPanel");

        app.Run("click ReessayerConnexion");
        app.Settle();

        app.Run("expect-hidden OfflineNotice\nexpect-hidden SyncScreen\nexpect-shown LoginPanel");
        // The catalogue on disk shows that the retry really fetched the documents, beyond hiding
        // the notice.
        Assert.True(app.Data.Exists("/data.xml"));
    }

    [Fact]
    public void The_synchronisation_retry_stays_hidden_while_the_list_comes_and_shows_once_it_could_not_be_read()
    {
        using var content = ServerContent.Standard(startMode: "2");
        // A held request is never answered, so the run settles with the list still pending, which
        // must not look like a failure.
        using (var waiting = AppRun.Launch(content, gateSetup: gate => gate.Hold("/brelo/index.php")))
        {
            waiting.Settle();
            waiting.Run("expect-shown SyncScreen\nexpect-hidden ReessayerBouton");
        }

        using var failed = AppRun.Launch(content, gateSetup: gate => gate.Fail("/brelo/index.php", times: 1));
        failed.Settle();

        failed.Run("expect-shown SyncScreen\nexpect-shown ReessayerBouton");
        failed.Run("click Reessayer");
        failed.Settle();
        failed.Run("expect-hidden SyncScreen\nexpect-shown LoginPanel");
    }
}
