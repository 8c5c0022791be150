using System.Diagnostics;
using System.Globalization;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>
/// The file list of 100,000 hashed files (1 to 4 KiB each) from the server program in its own process
/// (SQLite file): the first list, which waits for the hashing begun at start; the list once hashed, against the plain walk of
/// the same folder in the same process, paired, median of 7; and the first list after a restart, whose
/// hashes come from the database. The plain walk is the auto-version answer (--auto-version), which lists
/// the folder and builds the list without hashes, as the list was built before it carried them.
/// Goals: once hashed at most 1.2x the plain walk; after a restart every entry hashed, at most 1.5x the
/// list once hashed (a fresh process, no file read again).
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
                    () => client.GetStringAsync("xml/ver.xml").GetAwaiter().GetResult(),
                    () => client.GetStringAsync("brelo/index.php").GetAwaiter().GetResult());
            }
            using (var server = await ServerProcess.StartAsync(options))
            {
                using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(10) };
                (restarted, hashedAfter) = await TimedListAsync(client);
            }
            Console.WriteLine($"server-list : {count:N0} fichiers de 1 à 4 Kio, serveur dans son processus (SQLite), {Environment.ProcessorCount} cœurs");
            Goal.Note("première liste (empreintes calculées)", $"{first:F0} ms, {hashedFirst:N0} empreintes");
            var warm = Goal.Report("liste des fichiers hachés", $"{listed:F0} ms, x{ratio:F2} du parcours sans empreintes ({plain:F0} ms)",
                "au plus x1,2", ratio <= 1.2 && hashedFirst == count);
            var restart = Goal.Report("première liste après redémarrage", $"{restarted:F0} ms, {hashedAfter:N0} empreintes, x{restarted / listed:F2} de la liste chaude",
                "toutes, au plus x1,5", hashedAfter == count && restarted <= 1.5 * listed);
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
}
