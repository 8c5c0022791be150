using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Outbox;

/// <summary>
/// The program itself, killed outright at moments spread between « Envoyer » (then « Valider ») and the
/// server's answer: as the request arrives, once the server has recorded it but before it answers, and at
/// delays after the answer while the program takes it in. Started again against a good server, the share
/// and the form that were pressed are each recorded exactly once, and nothing is left waiting. (Killed at
/// the share's moments, the program may have pressed « Valider » already: the form counts as pressed when
/// its request reached the server or its file was on disk.)
/// </summary>
public class SendKillTests
{
    private const string SharePath = "/sarvel/insertUser.php", FormPath = "/php/form.php";

    private const string Pressing =
        "wait 60\nclick Chaudières\nwait\nclick \"Fiche C/PanierToggle/1\"\nclick Panier\nwait\n" +
        "type ShareMail client@exemple.fr\nclick Envoyer\nwait 60\nclick Formulaire\nwait\n" +
        "type f1 v1\ntype f2 v2\ntype f3 v3\ntype f4 75011\ntype f5 v5\ntype f6 \"01 23 45 67 89\"\ntype f7 v7@exemple.fr\nclick Valider\nwait 60\n";

    private enum When { Arrival, Recorded, Answered }

    /// <summary>The first request to <paramref name="Path"/> kills the program at that moment (<paramref name="Delay"/> ms after its answer).</summary>
    private sealed record Moment(string Path, When When, int Delay = 0)
    {
        public override string ToString() => $"{Path}, {When}{(When == When.Answered ? $" + {Delay} ms" : "")}";
    }

    private static IEnumerable<Moment> Moments() =>
        new[] { SharePath, FormPath }.SelectMany(path => new[] { new Moment(path, When.Arrival), new Moment(path, When.Recorded) }
            .Concat(new[] { 0, 2, 5, 10, 20, 40, 80, 160 }.Select(delay => new Moment(path, When.Answered, delay))));

    [Fact]
    public async Task A_share_or_a_form_killed_on_its_way_is_recorded_once_at_the_next_start()
    {
        using var content = Share.ShareFixture.Content();
        await ProgramRun.EachMoment(Moments(), (moment, folder) => KillThenRestart(content, moment, folder));
    }

    private static async Task KillThenRestart(ServerContent content, Moment moment, string folder)
    {
        var killer = new Killer(moment);
        await using var server = await ProgramRun.Server(content, folder, killer.BeforeResponse);
        var db = ProgramRun.Database(folder);
        var data = SignedInData(content, folder);

        var first = await ProgramRun.Run(server.BaseAddress, data, Pressing, started: killer.Watch);
        // A delay after the last answer may outlast the scenario itself: the program ended on its own first,
        // and what follows checks that ending like any other.
        bool endedFirst = moment.When == When.Answered && first.Code == 0;
        if (!killer.Killed && !endedFirst) throw new InvalidOperationException($"jamais tué (sortie {first.Code}) : {first.Errors}");
        var formPressed = killer.Saw(FormPath) || Directory.GetFiles(data, "outbox-*-form.json").Length > 0;
        var again = await ProgramRun.Run(server.BaseAddress, data, "wait 60\n");
        if (again.Code != 0) throw new InvalidOperationException($"nouveau départ en échec : {again.Errors}");

        var shares = ServerDatabase.Rows(db, "SELECT count(*) FROM shares")[0][0];
        var forms = ServerDatabase.Rows(db, "SELECT count(*) FROM forms")[0][0];
        var expected = (Shares: "1", Forms: formPressed ? "1" : "0");
        if ((shares, forms) != expected) throw new InvalidOperationException($"{shares} partage(s) et {forms} formulaire(s) enregistrés, attendu {expected}");
        var left = Directory.GetFiles(data, "outbox-*").Select(Path.GetFileName).ToList();
        if (left.Count > 0) throw new InvalidOperationException("resté dans la boîte d'envoi : " + string.Join(", ", left));
    }

    /// <summary>A data directory signed in, with the server's documents stored: the start goes straight to the catalogue.</summary>
    private static string SignedInData(ServerContent content, string folder)
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "dataUserSet.xml"), CatalogueFixture.UserRecord("1,3", Share.ShareFixture.UserMail));
        foreach (var name in new[] { "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml" })
            File.WriteAllText(Path.Combine(data, name), File.ReadAllText(Path.Combine(content.Dir, name)) + "\n");
        return data;
    }

    /// <summary>Sits before the server's answers and kills the program at its moment, once.</summary>
    private sealed class Killer(Moment moment)
    {
        private readonly TaskCompletionSource<Process> victim = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly ConcurrentDictionary<string, bool> seen = new();
        private int fired;

        public bool Killed { get; private set; }

        public void Watch(Process process) => victim.TrySetResult(process);

        /// <summary>Whether a request to the path has arrived.</summary>
        public bool Saw(string path) => seen.ContainsKey(path);

        public async Task BeforeResponse(HttpContext context)
        {
            seen.TryAdd(context.Request.Path.Value ?? "", true);
            if (context.Request.Path != moment.Path || Interlocked.Exchange(ref fired, 1) == 1) return;
            var process = await victim.Task;
            switch (moment.When)
            {
                case When.Arrival:
                    Kill(process);
                    break;
                case When.Recorded: // the record is committed before the answer starts
                    context.Response.OnStarting(() =>
                    {
                        Kill(process);
                        return Task.CompletedTask;
                    });
                    break;
                case When.Answered:
                    context.Response.OnCompleted(async () =>
                    {
                        await Task.Delay(moment.Delay);
                        Kill(process);
                    });
                    break;
            }
        }

        private void Kill(Process process)
        {
            Killed = true;
            try { process.Kill(); } catch (InvalidOperationException) { } // already gone
            process.WaitForExit();
        }
    }
}
