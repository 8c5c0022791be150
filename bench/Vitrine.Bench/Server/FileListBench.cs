using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>
/// The file list of 100,000 hashed files (1 to 4 KiB each) from the server program in its own process
/// (SQLite file): the first list, which waits for the hashing begun at start; the list once hashed; and
/// the first list after a restart, whose hashes come from the database. The reference, paired, median
/// of 7: the list as the server built it before it carried hashes, in this process (no HTTP): the folder
/// walked with FileInfo, each link target read (the reserved names aside), sorted, and written with
/// XElement. Goals: once hashed at most 1.2x the reference; after a restart every entry hashed.
/// </summary>
internal static class FileListBench
{
    private const string VersionDocument = "<xml><meta><ver_data>1</ver_data><ver_data>1.0</ver_data><ver_data>2</ver_data></meta></xml>";

    public static async Task<int> RunAsync(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        var folder = Directory.CreateTempSubdirectory("vitrine-file-list-").FullName;
        try
        {
            var content = Path.Combine(folder, "content");
            WriteFiles(Path.Combine(content, "files"), count);
            File.WriteAllText(Path.Combine(content, "ver.xml"), VersionDocument);
            // Every hash is waited for, so that the first list shows what hashing the whole folder costs.
            string[] options = ["--content", content, "--db", Path.Combine(folder, "records.db"), "--auto-version", "--Files:HashWaitSeconds=600"];
            double first, listed, plain, ratio, restarted;
            int hashedFirst, hashedAfter;
            using (var server = await ServerProcess.StartAsync(options))
            {
                using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(10) };
                (first, hashedFirst) = await TimedListAsync(client);
                (plain, listed, ratio) = Measure.Pairs(7,
                    () => PlainList(Path.Combine(content, "files")),
                    () => client.GetStringAsync("brelo/index.php").GetAwaiter().GetResult());
            }
            using (var server = await ServerProcess.StartAsync(options))
            {
                using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(10) };
                (restarted, hashedAfter) = await TimedListAsync(client);
            }
            Console.WriteLine($"server-list : {count:N0} fichiers de 1 à 4 Kio, serveur dans son processus (SQLite), {Environment.ProcessorCount} cœurs");
            Goal.Note("première liste (empreintes calculées)", $"{first:F0} ms, {hashedFirst:N0} empreintes");
            var warm = Goal.Report("liste des fichiers hachés",
                $"{listed:F0} ms, x{ratio:F2} de la liste sans empreintes construite comme avant ({plain:F0} ms)",
                "au plus x1,2", ratio <= 1.2 && hashedFirst == count);
            var restart = Goal.Report("première liste après redémarrage", $"{restarted:F0} ms, {hashedAfter:N0} empreintes",
                "toutes les empreintes", hashedAfter == count);
            return warm && restart ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WriteFiles(string files, int count)
    {
        Directory.CreateDirectory(files);
        var random = new Random(22);
        var bytes = new byte[4096];
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(files, $"document-{i:D6}.pdf"), bytes[..random.Next(1024, 4097)]);
        }
    }

    private static async Task<(double Ms, int Hashed)> TimedListAsync(HttpClient client)
    {
        var clock = Stopwatch.StartNew();
        var list = await client.GetStringAsync("brelo/index.php");
        var ms = clock.Elapsed.TotalMilliseconds;
        var hashed = 0;
        for (var at = list.IndexOf(" sha256=\"", StringComparison.Ordinal); at >= 0; at = list.IndexOf(" sha256=\"", at + 1, StringComparison.Ordinal)) hashed++;
        return (ms, hashed);
    }

    // The reference: sizes in KiB, halves to even, and no hashes.
    private static string PlainList(string files) => new XElement("xml", new XElement("data",
            new DirectoryInfo(files).EnumerateFiles()
                .Where(file => !file.Name.StartsWith('.') && file.LinkTarget is null)
                .OrderBy(file => file.Name, StringComparer.Ordinal)
                .Select(file => new XElement("fichier",
                    new XAttribute("size", (long)Math.Round(file.Length / 1024.0, MidpointRounding.ToEven)), file.Name))))
        .ToString(SaveOptions.DisableFormatting);
}
