using Microsoft.Extensions.Logging;
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Server.Options;
using Vitrine.Server;

namespace Vitrine.App.Tests.Startup;

/// <summary>The program started with --offline beside a server that answers: it behaves as with no network.</summary>
public class OfflineSwitchTests
{
    /// <summary>A device signed in earlier, in signed-in mode ("2"): the demo's, which a newcomer tries the switch on.</summary>
    [Fact]
    public async Task With_the_switch_nothing_reaches_a_live_server_and_the_start_takes_the_offline_path()
    {
        using var content = CatalogueFixture.Content(startMode: "2");
        var folder = Directory.CreateTempSubdirectory("vitrine-offline-").FullName;
        try
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            foreach (var name in new[] { "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml" })
                File.Copy(Path.Combine(content.Dir, name), Path.Combine(data, name));
            File.WriteAllText(Path.Combine(data, "dataUserSet.xml"), CatalogueFixture.UserRecord("1,3"));
            var gate = new AnswerGate();
            await using var server = await CatalogueServer.StartAsync(new ServerOptions(content.Dir, Path.Combine(folder, "server.db"))
            {
                MinimumLogLevel = LogLevel.Warning,
                BeforeResponse = gate.BeforeResponse,
            });

            // A share too: its request fails as the probe's did, so it waits in the outbox.
            var (code, output, errors) = await ProgramRun.Run(server.BaseAddress, data,
                "wait\nexpect-shown OfflineNotice\nexpect-shown Chaudières\nclick Chaudières\nwait\n" +
                "click \"Fiche C/PanierToggle/1\"\nclick Panier\nwait\ntype ShareMail client@exemple.fr\nclick Envoyer\nwait\n" +
                "text ShareNotice\ntext OutboxStatus\n",
                arguments: "--offline");

            Assert.True(code == 0, errors);
            Assert.Equal("Pas de connexion : envoi différé\nEn attente d'envoi (1)\n", output);
            Assert.Single(Directory.GetFiles(data, "outbox-*-share.json"));
            Assert.Empty(gate.Requests);
        }
        finally
        {
            AppRun.DeleteFolder(folder);
        }
    }
}
