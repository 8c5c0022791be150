using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Vitrine.Bench.Common;
using Vitrine.Bench.Server;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Web;

namespace Vitrine.Bench.Sync;

/// <summary>
/// A 200 MiB file whose download was cut at half, resumed by the program's web client against the
/// catalogue server in its own process, and by curl -C - on the same kept half: the resume moves about
/// half the bytes (goal: at most 55 % of the file) and takes at most 1.5 times curl's time.
/// </summary>
public static class ResumeBench
{
    private const int Size = 200 << 20, Half = Size / 2;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-resume-").FullName;
        try { return Measure(folder).GetAwaiter().GetResult() ? 0 : 1; }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static async Task<bool> Measure(string folder)
    {
        var content = Directory.CreateDirectory(Path.Combine(folder, "content", "files")).Parent!.FullName;
        foreach (var doc in new[] { "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml" }) File.WriteAllText(Path.Combine(content, doc), "<xml><meta></meta></xml>");
        var bytes = RandomNumberGenerator.GetBytes(Size);
        File.WriteAllBytes(Path.Combine(content, "files", "film.bin"), bytes);
        using var server = await ServerProcess.StartAsync("--content", content, "--db", Path.Combine(folder, "server.db"));
        var url = new Uri(server.Address, "brelo/datas_STR/film.bin").ToString();
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var target = Path.Combine(data, "film.bin");

        var loop = new Vitrine.Platform.Tasks.TaskLoop(new DebugLog());
        using var web = new HttpWebClient(loop, AppSettings.FromValues(new Dictionary<string, string?>()));
        await KeepHalf(url, target, bytes);
        var clock = Stopwatch.StartNew();
        var result = await Pump(loop, web.Download(url, target, Size));
        double ours = clock.Elapsed.TotalSeconds;
        bool whole = result.Succeeded && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes);

        var curlTarget = Path.Combine(folder, "curl.bin");
        File.WriteAllBytes(curlTarget, bytes[..Half]);
        clock.Restart();
        using (var curl = Process.Start("curl", ["-s", "-C", "-", "-o", curlTarget, url])) curl.WaitForExit();
        double curlSeconds = clock.Elapsed.TotalSeconds;

        double moved = (double)result.Bytes / Size;
        return Goal.Report("reprise d'un fichier de 200 Mio coupé à moitié",
            $"{result.Bytes / (1 << 20)} Mio transférés ({moved:P0}) en {ours:F2} s contre {curlSeconds:F2} s pour curl -C -, fichier {(whole ? "entier" : "ALTÉRÉ")}",
            "au plus 55 % du fichier, au plus x1,5 du temps de curl", whole && moved <= 0.55 && ours <= 1.5 * curlSeconds);
    }

    /// <summary>The kept half as a cut transfer leaves it: the bytes so far and the server's validator.</summary>
    private static async Task KeepHalf(string url, string target, byte[] bytes)
    {
        using var http = new HttpClient();
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFileName(target))))[..32];
        var folder = Path.GetDirectoryName(target)!;
        File.WriteAllBytes(Path.Combine(folder, $".{key}.resume"), bytes[..Half]);
        File.WriteAllText(Path.Combine(folder, $".{key}.validator"), head.Headers.ETag!.Tag);
    }

    /// <summary>Runs the loop's continuations until the download's result has come back to it.</summary>
    private static async Task<T> Pump<T>(Vitrine.Platform.Tasks.TaskLoop loop, Task<T> task)
    {
        while (!task.IsCompleted)
        {
            loop.WaitForPost(TimeSpan.FromMilliseconds(50));
            loop.DrainQueue();
        }
        return await task;
    }
}
