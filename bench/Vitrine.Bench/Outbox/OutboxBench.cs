using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Vitrine.App;
using Vitrine.Bench.Common;
using Vitrine.Desktop.Window;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Storage;
using Vitrine.Server.Options;
using Vitrine.Server;

namespace Vitrine.Bench.Outbox;

/// <summary>
/// 1,000 shares kept in the outbox while the server is away (each through a refused connection), then
/// flushed to the loopback server in a loop paced at 60 frames a second like the window's, against the
/// same 1,000 posts sent one after another by one curl process (connections kept) in the same run. The
/// server's table is read back: every share must be there once.
/// </summary>
internal static class OutboxBench
{
    private const int Count = 1000;

    public static int Run()
    {
        Tools.Ensure("curl", "curl");
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-outbox-").FullName;
        try
        {
            return Measure(folder).GetAwaiter().GetResult() ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<bool> Measure(string folder)
    {
        var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
        var db = Path.Combine(folder, "records.db");
        double curl, keep, flush;
        await using (var server = await CatalogueServer.StartAsync(new ServerOptions(content, db) { MinimumLogLevel = LogLevel.Warning }))
        {
            var url = new Uri(server.BaseAddress, "sarvel/insertUser.php").ToString();
            Curl(folder, url, 20, "chauffe");
            curl = Curl(folder, url, Count, "curl");
            using var stage = new OutboxStage(Path.Combine(folder, "data"));
            keep = stage.KeepAll(Count, DeadAddress() + "/sarvel/insertUser.php");
            flush = stage.FlushTo(url);
        }
        var (rows, distinct) = CountShares(db, "outbox");
        Console.WriteLine($"outbox: {Count} partages, {Environment.ProcessorCount} cœurs");
        Goal.Note("mise en attente de 1 000 partages (connexion refusée)", $"{keep:F2} s, {Count / keep:F0} par seconde");
        bool once = Goal.Report("partages enregistrés après le vidage", $"{rows} lignes, {distinct} uid distincts", "1 000, chacun une fois",
            rows == Count && distinct == Count);
        bool fast = Goal.Report("vidage de 1 000 partages en attente", $"{Count / flush:F0} par seconde contre {Count / curl:F0} pour curl, x{curl / flush:F2}",
            "au moins la moitié du débit de curl", flush <= 2 * curl);
        return once && fast;
    }

    /// <summary>The posts one after another in one curl process; returns the elapsed seconds.</summary>
    private static double Curl(string folder, string url, int count, string client)
    {
        var config = Path.Combine(folder, $"curl-{client}.cfg");
        // "next" separates the posts; one after the last would start an empty one.
        File.WriteAllText(config, string.Join("next\n", Enumerable.Range(0, count).Select(i =>
            $"url = \"{url}\"\noutput = \"/dev/null\"\nsilent\ndata = \"{ShareBody(client, i)}\"\n")));
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo("curl") { ArgumentList = { "--config", config } })!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"curl a échoué ({process.ExitCode})");
        return clock.Elapsed.TotalSeconds;
    }

    private static string ShareBody(string client, int i) =>
        $"user=7&message=&client={client}&mail=client{i}%40bench.example&tel=0102030405&idsend=12%2C7%2C30%2C&uid={Guid.NewGuid():D}";

    private static (long Rows, long Distinct) CountShares(string db, string client)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*), count(DISTINCT uid) FROM shares WHERE client = $client";
        command.Parameters.AddWithValue("$client", client);
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(0), reader.GetInt64(1));
    }

    /// <summary>A loopback port that nothing listens on.</summary>
    private static string DeadAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>A stage holding only the main screen node with its basket sender and its outbox.</summary>
    private sealed class OutboxStage : IDisposable
    {
        private readonly PlatformServices services;
        private readonly Stage stage;
        private readonly PHPShare sender = new();
        private readonly App.Outbox outbox = new();
        private readonly FramePacer pacer = new(60);

        public OutboxStage(string dataDir)
        {
            services = new PlatformServices(new DataDir(dataDir), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog());
            stage = new Stage(services);
            var main = new UiNode("MainUI");
            main.Add(sender);
            main.Add(outbox);
            outbox.Senders = [main];
            main.SetParent(stage.Root);
            stage.RunFrame(1f / 60f);
        }

        /// <summary>Every share sent at once to a dead address, so kept; returns the elapsed seconds.</summary>
        public double KeepAll(int count, string deadUrl)
        {
            sender.CreateUserURL = deadUrl;
            var clock = Stopwatch.StartNew();
            var outcomes = Drive(() => Task.WhenAll(Enumerable.Range(0, count).Select(i =>
                outbox.Deliver(new OutboxItem(PHPShare.ItemKind, Fields(i), "bench@vitrine.local")))));
            if (outcomes.Any(o => o != SendOutcome.Deferred)) throw new InvalidOperationException("un partage n'a pas été gardé");
            return clock.Elapsed.TotalSeconds;
        }

        /// <summary>Everything waiting sent to the server; returns the elapsed seconds.</summary>
        public double FlushTo(string url)
        {
            sender.CreateUserURL = url;
            var clock = Stopwatch.StartNew();
            Drive(() => outbox.Flush().Task.ContinueWith(_ => 0, TaskScheduler.Default));
            if (outbox.Pending != 0) throw new InvalidOperationException($"{outbox.Pending} partages encore en attente");
            return clock.Elapsed.TotalSeconds;
        }

        /// <summary>Starts the work on the UI thread and runs paced frames until it is done.</summary>
        private T Drive<T>(Func<Task<T>> start)
        {
            Task<T> work;
            using (stage.Tasks.Enter()) work = start();
            while (!work.IsCompleted)
            {
                pacer.WaitForNextFrame(stage.Tasks);
                stage.RunFrame(1f / pacer.Rate);
            }
            return work.GetAwaiter().GetResult();
        }

        private static List<KeyValuePair<string, string>> Fields(int i) =>
        [
            new("user", "7"), new("message", ""), new("client", "outbox"), new("mail", $"client{i}@bench.example"),
            new("tel", "0102030405"), new("idsend", "12,7,30,"), new("uid", SendOutcomes.NewId()),
        ];

        public void Dispose() => services.Dispose();
    }
}
