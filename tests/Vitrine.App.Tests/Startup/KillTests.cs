using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Startup;

/// <summary>
/// The program itself, killed outright at moments spread over a first start (the document fetches, the
/// version check, the file list, the walk, halfway through a file), then started again against a good
/// server: each time the sign-in panel comes, the sign-in works, every file is whole and no temporary
/// file is left.
/// </summary>
public class KillTests
{
    private const int FileCount = 16;

    /// <summary>Probe, four documents, the version check, the file list, then one request a file.</summary>
    private const int RequestsOfAFirstStart = 7 + FileCount;

    private enum When { Arrival, MidAnswer, AfterAnswer }

    /// <summary>
    /// Kill at the arrival of request <paramref name="Request"/>, halfway through its answer, or
    /// <paramref name="Delay"/> ms after its answer went out (while the program stores it).
    /// </summary>
    private sealed record Moment(int Request, When When, int Delay = 0)
    {
        public override string ToString() => $"requête {Request}, {When}{(When == When.AfterAnswer ? $" + {Delay} ms" : "")}";
    }

    /// <summary>
    /// Every answer of the documents and the version check, each followed at three delays; then the file
    /// list and the walk, at arrivals and halfway through answers.
    /// </summary>
    private static IEnumerable<Moment> Moments() =>
        Enumerable.Range(2, 5).SelectMany(k => new[] { 0, 15, 40 }.Select(delay => new Moment(k, When.AfterAnswer, delay)))
            .Concat(Enumerable.Range(7, FileCount + 1).Where(k => k % 2 == 1).Select(k => new Moment(k, When.Arrival)))
            .Concat([new Moment(8, When.MidAnswer), new Moment(16, When.MidAnswer), new Moment(RequestsOfAFirstStart, When.MidAnswer)]);

    [Fact]
    public async Task A_first_start_killed_at_any_moment_signs_in_at_the_next_start_with_nothing_left_over()
    {
        using var content = ServerContent.Standard("v1", startMode: "2");
        // Too large to be held in memory whole: a kill halfway through one finds its first half on disk.
        for (int i = 0; i < FileCount; i++) content.File($"fiche-{i:00}.pdf", Enumerable.Repeat((byte)i, 96 * 1024).ToArray());
        await ProgramRun.EachMoment(Moments(), (moment, folder) => KillThenRestart(content, moment, folder));
    }

    private static async Task KillThenRestart(ServerContent content, Moment moment, string folder)
    {
        var data = Path.Combine(folder, "data");
        using var killer = new Killer(moment, data);
        await using var server = await ProgramRun.Server(content, folder, killer.BeforeResponse);

        var first = await ProgramRun.Run(server.BaseAddress, data, "wait 120\n", started: killer.Watch);
        if (!killer.Killed) throw new InvalidOperationException($"jamais tué (sortie {first.Code}) : {first.Errors}");

        killer.Disarm();
        var again = await ProgramRun.Run(server.BaseAddress, data,
            "wait 120\nexpect-shown LoginPanel\ntype LoginMail a@b.fr\ntype LoginPassword a\nclick Connexion\nwait 120\n" +
            "expect-hidden LoginPanel\nexpect-shown Chaudières\n");
        if (again.Code != 0) throw new InvalidOperationException($"nouveau départ en échec : {again.Errors}");

        var leftOver = Directory.GetFiles(data).Select(Path.GetFileName).Where(name => name!.StartsWith('.')).ToList();
        if (leftOver.Count > 0) throw new InvalidOperationException("fichiers temporaires restés : " + string.Join(", ", leftOver));
        for (int i = 0; i < FileCount; i++)
        {
            var name = $"fiche-{i:00}.pdf";
            var stored = Path.Combine(data, name);
            if (!File.Exists(stored) || !File.ReadAllBytes(stored).SequenceEqual(File.ReadAllBytes(Path.Combine(content.Dir, "files", name))))
                throw new InvalidOperationException($"{name} {(File.Exists(stored) ? "incomplet" : "absent")} ; journal :\n{DebugLogOf(folder)}");
        }
    }

    private static string DebugLogOf(string folder) =>
        string.Join("\n", Directory.GetFiles(folder, "*.log").Select(File.ReadAllText));

    /// <summary>
    /// Sits before the server's answers, which it gives one at a time, 20 ms apart, so that the program
    /// handles each before the next comes; kills the program at its moment. Disarmed, it lets all go.
    /// </summary>
    private sealed class Killer(Moment moment, string data) : IDisposable
    {
        private const int HalfAFile = 48 * 1024;

        private readonly TaskCompletionSource<Process> victim = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly SemaphoreSlim turn = new(1);
        private int requests;
        private volatile bool armed = true;

        public bool Killed { get; private set; }

        public void Dispose() => turn.Dispose();

        public void Watch(Process process) => victim.TrySetResult(process);

        public void Disarm() => armed = false;

        public async Task BeforeResponse(HttpContext context)
        {
            if (!armed) return;
            await turn.WaitAsync();
            int released = 0;
            void Release()
            {
                if (Interlocked.Exchange(ref released, 1) == 0) _ = Task.Delay(20).ContinueWith(_ => turn.Release());
            }
            context.Response.OnCompleted(() => { Release(); return Task.CompletedTask; });
            context.RequestAborted.Register(Release);
            if (Interlocked.Increment(ref requests) != moment.Request || !armed) return;
            var process = await victim.Task;
            switch (moment.When)
            {
                case When.Arrival:
                    Kill(process);
                    break;
                case When.MidAnswer:
                    context.Response.Body = new KillingStream(context.Response.Body, HalfAFile, async () =>
                    {
                        await HalfOnDisk();
                        Kill(process);
                    });
                    break;
                case When.AfterAnswer:
                    context.Response.OnCompleted(async () => { await Task.Delay(moment.Delay); Kill(process); });
                    break;
            }
        }

        /// <summary>Until the program has written the half it was sent into its temporary file (the one answer under way).</summary>
        private async Task HalfOnDisk()
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!Directory.GetFiles(data, ".*.resume").Any(part => new FileInfo(part).Length >= HalfAFile))
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("la première moitié du fichier n'arrive pas sur le disque");
                await Task.Delay(5);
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
