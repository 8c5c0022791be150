using System.Net;
using System.Security.Cryptography;
using System.Text;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Sync;

/// <summary>
/// The walk over present files when the list gives their hashes, against the same walk over the same
/// files when it gives their sizes only: once the files' hashes are recorded, a walk that finds nothing
/// changed costs at most 1.2 times the size-only walk, at 20,000 and 100,000 files. As in the walk over
/// present files, the walk is the run less the fetch and parse of its list (a list with hashes is near
/// three times as long; its serving is measured by the server's list benchmark); the whole runs and the
/// first walk with hashes, which reads every file once, are reported beside.
/// </summary>
public static class HashedWalkBench
{
    /// <summary>The walks alone, in a folder of their own (the synchronisation benchmark runs them among its others).</summary>
    public static int RunAlone()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-walk-").FullName;
        try { return Run(folder) ? 0 : 1; }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static readonly int[] Counts = [20_000, 100_000];

    public static bool Run(string folder) =>
        Counts.Select(count => Walks(folder, count)).ToList().All(met => met);

    private static bool Walks(string folder, int count)
    {
        var dataDir = Directory.CreateDirectory(Path.Combine(folder, $"hashed-data{count}")).FullName;
        var names = Enumerable.Range(1, count).Select(i => $"f{i:000000}.bin").ToList();
        var bytes = new byte[10];
        foreach (var name in names) File.WriteAllBytes(Path.Combine(dataDir, name), bytes);
        var sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes));
        using var lists = new StaticLists(new()
        {
            ["/sizes"] = List(names, _ => "size=\"0\""),
            ["/hashes"] = List(names, _ => $"size=\"0\" sha256=\"{sha256}\""),
        });
        double sizes = MedianWalk(dataDir, lists.Url("/sizes"), out _, out double sizesList);
        double hashed = MedianWalk(dataDir, lists.Url("/hashes"), out double first, out double hashedList);
        double ratio = (hashed - hashedList) / (sizes - sizesList);
        return Goal.Report($"parcours de {count:N0} fichiers présents, empreintes connues",
            $"{hashed - hashedList:F0} ms contre {sizes - sizesList:F0} ms avec les tailles seules, x{ratio:F2} "
            + $"(runs entiers {hashed:F0} et {sizes:F0} ms, listes {hashedList:F0} et {sizesList:F0} ms ; premier parcours, qui lit chaque fichier : {first:F0} ms)",
            "au plus x1,2 du parcours par les tailles", ratio <= 1.2);
    }

    /// <summary>
    /// The median of five walks after a first one, which is given apart, and of five fetches and parses of
    /// the list alone through the same stage's client.
    /// </summary>
    private static double MedianWalk(string dataDir, string listUrl, out double first, out double list)
    {
        using var stage = new SyncStage(dataDir, listUrl, listUrl);
        first = stage.Run().TotalMilliseconds;
        double walks = Measure.Median(Enumerable.Range(0, 5).Select(_ => stage.Run().TotalMilliseconds));
        list = Measure.Median(Enumerable.Range(0, 5).Select(_ => stage.ListOnly().TotalMilliseconds));
        return walks;
    }

    private static string List(IEnumerable<string> names, Func<string, string> attributes) =>
        "<xml><data>" + string.Concat(names.Select(n => $"<fichier {attributes(n)}>{n}</fichier>")) + "</data></xml>";

    /// <summary>Fixed texts on a loopback port, so that both lists travel alike.</summary>
    private sealed class StaticLists : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly Dictionary<string, byte[]> bodies;
        private readonly int port;

        public StaticLists(Dictionary<string, string> texts)
        {
            bodies = texts.ToDictionary(t => t.Key, t => Encoding.UTF8.GetBytes(t.Value));
            port = FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url(string path) => $"http://127.0.0.1:{port}{path}";

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                var body = bodies.GetValueOrDefault(context.Request.Url!.AbsolutePath) ?? [];
                context.Response.ContentType = "text/xml; charset=utf-8";
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        }

        private static int FreePort()
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int free = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return free;
        }

        public void Dispose() => listener.Close();
    }
}
