using System.Diagnostics;
using System.Globalization;
using System.Net;
using Vitrine.Bench.Catalogue;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>
/// data.xml at 100,000 items from the catalogue server program (its own process, default settings): the bytes on
/// the wire in Brotli and gzip against the document itself, at least 8 times fewer; and the rate it serves the
/// gzip answer at, against nginx's gzip_static serving the same document with the same compressed bytes beside
/// it, at least 0.8 of nginx (load from wrk, 32 connections, the two in turn, the median of the rounds' ratios).
/// nginx and wrk are installed when missing.
/// </summary>
public static class DocumentBench
{
    private const int Connections = 32, Rounds = 5, Items = 100_000;
    private const string Gzip = "Accept-Encoding: gzip";

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
        Tools.Ensure("nginx", "nginx-light");
        Tools.Ensure("wrk", "wrk");
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-document-").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
            Directory.CreateDirectory(Path.Combine(content, "files"));
            var document = Path.Combine(content, "data.xml");
            File.WriteAllText(document, BenchCatalogue.Document(tops: 4, seconds: 0, thirds: 0, itemsPerCategory: Items / 4));
            using var server = ServerProcess.StartAsync("--content", content, "--db", Path.Combine(folder, "records.db")).GetAwaiter().GetResult();
            var url = server.Address + "xml/data.xml";
            var clock = Stopwatch.StartNew();
            var brotli = Answer(url, "br");
            Goal.Note("premier envoi, la compression de la version comprise", $"{clock.Elapsed.TotalMilliseconds:F0} ms");
            var gzip = Answer(url, "gzip");
            long plain = new FileInfo(document).Length;
            bool smaller = Goal.Report($"octets sur le fil, data.xml à {Items:N0} éléments ({plain / 1048576.0:F1} Mio)",
                $"Brotli {brotli.Length / 1048576.0:F2} Mio (x{(double)plain / brotli.Length:F1} de moins), gzip {gzip.Length / 1048576.0:F2} Mio (x{(double)plain / gzip.Length:F1})",
                "au moins x8 de moins", plain >= 8 * brotli.Length && plain >= 8 * gzip.Length);

            var www = Directory.CreateDirectory(Path.Combine(folder, "www")).FullName;
            File.Copy(document, Path.Combine(www, "data.xml"));
            File.WriteAllBytes(Path.Combine(www, "data.xml.gz"), gzip);
            List<double> nginx = [], ours = [], ratios = [];
            using (Nginx.Start(folder, www, "data.xml", out var nginxBase, "gzip_static on;"))
            {
                Load(nginxBase + "data.xml", 1);
                Load(url, 1);
                for (var round = 0; round < Rounds; round++)
                {
                    nginx.Add(Load(nginxBase + "data.xml", seconds));
                    ours.Add(Load(url, seconds));
                    ratios.Add(ours[^1] / nginx[^1]);
                }
            }
            var ratio = Measure.Median(ratios);
            Goal.Note("nginx, gzip_static sur le même document", $"{Measure.Median(nginx):N0} réponses/s (médiane de {Rounds} tours de {seconds} s)");
            bool rate = Goal.Report("data.xml compressé servi par le serveur du catalogue",
                $"{Measure.Median(ours):N0} réponses/s, x{ratio:F2} de nginx (tours : {string.Join(" ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))})",
                "au moins x0,8 de nginx", ratio >= 0.8);
            return smaller && rate ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The body as it travels, in the encoding asked for; it must come in that encoding.</summary>
    private static byte[] Answer(string url, string encoding)
    {
        using var http = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.TryAddWithoutValidation("Accept-Encoding", encoding);
        using var response = http.Send(request);
        if (!response.Content.Headers.ContentEncoding.Contains(encoding)) throw new InvalidOperationException($"{url} : pas de réponse en {encoding}");
        return response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }

    /// <summary>Answers a second with a gzip body; nothing else counts (a plain answer would be a failure of wrk's count only).</summary>
    private static double Load(string url, int seconds) =>
        Wrk.RunAsync(new Uri(url), Connections, TimeSpan.FromSeconds(seconds), headers: Gzip).GetAwaiter().GetResult().PerSecond;
}
