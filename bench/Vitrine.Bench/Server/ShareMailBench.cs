using Microsoft.Extensions.Logging;
using Vitrine.Bench.Common;
using Vitrine.Server.Options;
using Vitrine.Server;
using Vitrine.Tests;

namespace Vitrine.Bench.Server;

/// <summary>
/// What mailing shares costs the server: shares recorded a second by 32 loopback clients with their mail
/// queued in the same transaction, against shares recorded without (Mail:Enabled=false), in turn (the one
/// and the other first by turns), 12 rounds of 1 s each, the median of the rounds' ratios, on the SQLite file and on PostgreSQL; then mails delivered a
/// second from a full outbox to an SMTP server on this machine (in this process).
/// </summary>
internal static class ShareMailBench
{
    private const int Clients = 32;
    private const int Rounds = 12;
    private const int Mails = 2000;
    private const double GoalRatio = 0.8;
    private const string From = "Banc <banc@vitrine.example>";

    public static async Task<int> RunAsync()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-share-mail-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
        using var cluster = BenchCluster.Start();
        try
        {
            Console.WriteLine($"share-mail : {Clients} clients, {Rounds} manches de 1 s, {Environment.ProcessorCount} cœurs");
            var met = true;
            foreach (var (store, postgres) in new[] { ("SQLite", (string?)null), ("PostgreSQL", StoresBench.Schema(cluster, "partages")) })
            {
                var ratio = await QueuedAgainstNotAsync(new ServerOptions(content, Path.Combine(folder, $"{store}.db"))
                {
                    MinimumLogLevel = LogLevel.Warning, PostgresConnectionString = postgres,
                });
                met &= Goal.Report($"partages avec leur mail / sans, {store}", $"{ratio.Ratio:0.00}× ({ratio.Queued:N0} contre {ratio.Plain:N0} /s)",
                    $"au moins {GoalRatio}×", ratio.Ratio >= GoalRatio);
            }
            var pickup = Path.Combine(folder, "mails");
            var written = await DeliveryAsync(new ServerOptions(content, Path.Combine(folder, "fichiers.db")) { MinimumLogLevel = LogLevel.Warning },
                _ => new MailOptions { PickupDirectory = pickup, From = From },
                () => Task.FromResult(Directory.Exists(pickup) ? Directory.GetFiles(pickup, "*.eml").Length : 0));
            Goal.Note("mails écrits en fichiers .eml", $"{written:N0} /s ({Mails} mails)");
            await using var smtp = TestSmtp.Start();
            var sent = await DeliveryAsync(new ServerOptions(content, Path.Combine(folder, "envoi.db")) { MinimumLogLevel = LogLevel.Warning },
                _ => new MailOptions { SmtpHost = "127.0.0.1", SmtpPort = smtp.Port, Security = SmtpSecurity.None, From = From },
                () => Task.FromResult(smtp.Accepted.Count));
            Goal.Note("mails remis au serveur SMTP local", $"{sent:N0} /s ({Mails} mails)");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(double Queued, double Plain, double Ratio)> QueuedAgainstNotAsync(ServerOptions options)
    {
        // Nowhere to send: the sender does not run, and only the recording is measured.
        await using var queued = await CatalogueServer.StartAsync(options);
        await using var plain = await CatalogueServer.StartAsync(options with
        {
            DbPath = options.DbPath + "-sans-mail", Mail = new MailOptions { Enabled = false },
        });
        using var toQueued = LoadClient.Create(queued.BaseAddress, Clients);
        using var toPlain = LoadClient.Create(plain.BaseAddress, Clients);
        await Load(toQueued, "echauffement-a", 1);
        await Load(toPlain, "echauffement-b", 1);
        var rounds = new List<(double Queued, double Plain)>();
        for (var round = 0; round < Rounds; round++)
        {
            // Whichever goes second in a round gets a machine that is warmer, or busier: each goes second half the time.
            if (round % 2 == 0)
            {
                var queuedRate = (await Load(toQueued, $"q{round}", 1)).PerSecond;
                rounds.Add((queuedRate, (await Load(toPlain, $"p{round}", 1)).PerSecond));
            }
            else
            {
                var plainRate = (await Load(toPlain, $"p{round}", 1)).PerSecond;
                rounds.Add(((await Load(toQueued, $"q{round}", 1)).PerSecond, plainRate));
            }
        }
        return (Measure.Median(rounds.Select(r => r.Queued)), Measure.Median(rounds.Select(r => r.Plain)),
            Measure.Median(rounds.Select(r => r.Queued / r.Plain)));
    }

    private static Task<LoadResult> Load(HttpClient client, string prefix, double seconds) =>
        LoadClient.RunAsync(Clients, TimeSpan.FromSeconds(seconds), (worker, n) => client.PostAsync("sarvel/insertUser.php",
            new FormUrlEncodedContent(
            [
                new("user", "1001"), new("message", ""), new("client", $"Client {worker}"), new("mail", $"client{worker}@banc.example"),
                new("tel", "06 00 00 00 00"), new("idsend", "101,102,103,"), new("uid", $"{prefix}-{worker}-{n}"),
            ])));

    // The outbox is filled by a server that cannot send, then a server that can empties it.
    private static async Task<double> DeliveryAsync(ServerOptions options, Func<MailOptions, MailOptions> mail, Func<Task<int>> delivered)
    {
        await using (var filler = await CatalogueServer.StartAsync(options))
        {
            using var client = LoadClient.Create(filler.BaseAddress, Clients);
            var per = Mails / Clients;
            await Task.WhenAll(Enumerable.Range(0, Clients).Select(worker => Task.Run(async () =>
            {
                for (var n = 0; n < per; n++)
                    (await client.PostAsync("sarvel/insertUser.php", new FormUrlEncodedContent(
                        [new("user", "1001"), new("mail", $"client{worker}@banc.example"), new("idsend", "101,"), new("uid", $"m-{worker}-{n}")])))
                        .EnsureSuccessStatusCode();
            })));
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        await using var sender = await CatalogueServer.StartAsync(options with { Mail = mail(options.Mail) });
        while (await delivered() < Mails / Clients * Clients) await Task.Delay(5);
        return await delivered() / started.Elapsed.TotalSeconds;
    }
}
