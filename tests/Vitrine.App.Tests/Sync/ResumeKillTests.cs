using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Sync;

/// <summary>
/// The program itself, against the real server: a first start killed at 40 % of a large file, a second
/// start killed at one of twenty moments of the transfer that resumes it, then a third start that ends
/// the synchronisation with the file whole and nothing of its transfers left over.
/// </summary>
public sealed class ResumeKillTests
{
    private const int Size = 4 << 20, FirstCut = Size * 2 / 5;
    private const string FilePath = "/brelo/datas_STR/film.bin";

    [Fact]
    public async Task A_resumed_download_killed_at_any_moment_is_whole_after_the_next_start()
    {
        var bytes = RandomNumberGenerator.GetBytes(Size);
        using var content = SyncFixture.SignedInContent().File("film.bin", bytes);
        var moments = Enumerable.Range(1, 20).Select(i => (Size - FirstCut) * i / 21);
        await ProgramRun.EachMoment(moments, (offset, folder) => KillTwiceThenStart(content, bytes, offset, folder));
    }

    private static async Task KillTwiceThenStart(ServerContent content, byte[] bytes, int offset, string folder)
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        foreach (var (name, text) in SyncFixture.StoredDocuments(content, signedIn: true)) File.WriteAllText(Path.Combine(data, name.TrimStart('/')), text);
        var killer = new FileKiller(data);
        await using var server = await ProgramRun.Server(content, folder, killer.BeforeResponse);

        foreach (var (cut, resumed) in new[] { (FirstCut, false), (offset, true) })
        {
            killer.Arm(cut, resumed);
            var run = await ProgramRun.Run(server.BaseAddress, data, "wait 120\n", started: killer.Watch);
            if (killer.Fault is { } fault)
                throw new InvalidOperationException($"{fault} (départ {(resumed ? 2 : 1)}, sortie {run.Code}) {run.Errors}\n{LogOf(folder)}");
        }
        killer.Disarm();
        var last = await ProgramRun.Run(server.BaseAddress, data, "wait 120\nexpect-shown Chaudières\n");
        if (last.Code != 0) throw new InvalidOperationException($"dernier départ en échec : {last.Errors}");
        if (!File.ReadAllBytes(Path.Combine(data, "film.bin")).SequenceEqual(bytes)) throw new InvalidOperationException("film.bin altéré");
        var leftOver = Directory.GetFiles(data).Select(Path.GetFileName).Where(name => name!.StartsWith('.')).ToList();
        if (leftOver.Count > 0) throw new InvalidOperationException("fichiers restés : " + string.Join(", ", leftOver));
    }

    private static string LogOf(string folder) => string.Join("\n", Directory.GetFiles(folder, "*.log").Select(File.ReadAllText));

    /// <summary>Kills the program once the file's answer has sent its bytes up to the cut and some of them are on disk.</summary>
    private sealed class FileKiller(string data)
    {
        private TaskCompletionSource<Process> victim = new();
        private int cut;
        private bool resumed, armed;

        public string? Fault { get; private set; }

        public void Arm(int bytes, bool mustResume) =>
            (cut, resumed, armed, Fault, victim) = (bytes, mustResume, true, "jamais tué", new(TaskCreationOptions.RunContinuationsAsynchronously));

        public void Disarm() => armed = false;

        public void Watch(Process process) => victim.TrySetResult(process);

        public async Task BeforeResponse(HttpContext context)
        {
            if (!armed || context.Request.Path != FilePath) return;
            armed = false;
            if (resumed && context.Request.Headers.Range.Count == 0)
            {
                Fault = "la reprise n'a pas demandé la suite du fichier";
                return;
            }
            var process = await victim.Task;
            context.Response.Body = new KillingStream(context.Response.Body, cut, async () =>
            {
                await SomeOnDisk();
                // Said before the kill: the test, waiting on the same exit, may look before this resumes.
                Fault = null;
                try { process.Kill(); } catch (InvalidOperationException) { } // already gone
                await process.WaitForExitAsync();
            });
        }

        /// <summary>Until the transfer under way has written some bytes: a resume needs some kept.</summary>
        private async Task SomeOnDisk()
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!Directory.GetFiles(data, ".*.resume").Any(part => new FileInfo(part).Length > 0) && DateTime.UtcNow < deadline)
                await Task.Delay(5);
        }
    }
}
