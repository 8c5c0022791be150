/*
 * Runs the real server as a separate process, kills it at a chosen moment and checks what is left.
 * StartProgram launches it on the store under test and returns its address once the log says it is
 * listening. The first test loads it with requests, then reads the tables directly through Column
 * and ReadAsync. The second kills it in the middle of a mail and lets a ShareServer on the same
 * folder take over. In both, the process must have exited before its data is examined or taken
 * over.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using SmtpServer.Protocol;
using Vitrine.Tests;

namespace Vitrine.Server.Tests;

/// <summary>The server program killed in the thick of recording: whatever it answered is in the database.</summary>
public abstract partial class KillTests(Store store)
{
    [StoreFact]
    public async Task Every_answered_event_and_share_is_kept_when_the_server_is_killed_under_load()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Combine("content"));
        var (process, address) = await StartProgram(folder, []);
        using var _ = process;
        using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

        // Events and shares together: the shares wait for the disk, the events only for their commit.
        var events = new ConcurrentBag<string>();
        var shares = new ConcurrentBag<string>();
        using var stop = new CancellationTokenSource();
        // Each of the 32 workers sends one request at a time, so about that many are in flight
        // when the kill comes. The worker number and counter make each name unique, which lets a
        // stored row be matched to its request.
        var clients = Enumerable.Range(0, 32).Select(worker => Task.Run(async () =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                var name = $"w{worker}-{n}";
                try
                {
                    // One request in eight is a share: n = 7, 15, 23 and so on; the seven before
                    // each are events.
                    if (n % 8 == 7)
                    {
                        var share = new FormUrlEncodedContent([new("user", "1"), new("uid", name)]);
                        // A name is noted only after a 200 has come back. A request cut off by the
                        // kill may or may not have been stored, so the checks go one way: answered
                        // implies kept.
                        if ((await client.PostAsync("sarvel/insertUser.php", share)).StatusCode == HttpStatusCode.OK) shares.Add(name);
                    }
                    else if ((await client.GetAsync($"php/addStatApp.php?mail=x&type={name}")).StatusCode == HttpStatusCode.OK) events.Add(name);
                }
                catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
                {
                    // A broken connection or a timeout ends this worker quietly, as the kill is
                    // expected to cause one.
                    return;
                }
            }
        })).ToList();
        // Killed in the thick of it: once a good number are answered, whatever the machine's speed.
        for (var deadline = DateTime.UtcNow.AddSeconds(30); shares.Count < 100 && DateTime.UtcNow < deadline;) await Task.Delay(20);
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        // Cancelled after the kill and not before, so the workers are still sending when the
        // process dies.
        stop.Cancel();
        await Task.WhenAll(clients);

        var keptEvents = (await Column(folder, "SELECT type FROM usage_events")).ToHashSet();
        var keptShares = (await Column(folder, "SELECT uid FROM shares")).ToHashSet();
        // Assert.All passes on an empty collection, so this guards against a run in which no share
        // was answered.
        Assert.NotEmpty(shares);
        Assert.All(events, name => Assert.Contains(name, keptEvents));
        Assert.All(shares, name => Assert.Contains(name, keptShares));
        if (store == Store.Postgres) await TestPostgres.DropSchemaAsync(folder.SchemaName);
    }

    [StoreFact]
    public async Task A_mail_whose_sender_is_killed_while_sending_is_sent_by_another_server_once_its_lease_ends()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Combine("content"));
        await using var smtp = TestSmtp.Start();
        var offered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var killed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first server's mail is held in the middle of its sending until that server is dead.
        smtp.Reply = async n =>
        {
            // Only the first message is held; for later ones null is returned, and the test
            // expects the next to be accepted.
            if (n > 1) return null;
            offered.SetResult();
            await killed.Task;
            // 451 is a temporary SMTP failure, so the held attempt does not count as an accepted
            // mail.
            return new SmtpResponse((SmtpReplyCode)451, "trop tard");
        };
        // The one-second lease keeps the wait short before the second server may take the mail
        // over.
        var (process, address) = await StartProgram(folder,
            ["--Mail:Smtp:Host=127.0.0.1", $"--Mail:Smtp:Port={smtp.Port}", "--Mail:Smtp:Security=None",
             $"--Mail:From={ShareServer.From}", "--Mail:LeaseSeconds=1"]);
        using var _ = process;
        using var client = new HttpClient { BaseAddress = address };

        var share = new FormUrlEncodedContent([new("user", "7"), new("mail", "client@exemple.fr"), new("idsend", "11,"), new("uid", "u-1")]);
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("sarvel/insertUser.php", share)).StatusCode);
        await offered.Task;
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        // Released only once the process is gone. Earlier, the first server could receive the 451
        // and record the failure itself, and no abandoned lease would be left to test.
        killed.SetResult();
        using var log = new CapturedLog();
        await using var other = await ShareServer.StartAsync(store, folder: folder, smtp: smtp, log: log);

        try
        {
            await smtp.WaitForAsync(1);
        }
        catch (OperationCanceledException)
        {
            // A plain cancellation would say nothing of the cause, so the message gathers the
            // offered count, the mail rows and the second server's log.
            throw new TimeoutException($"aucun mail reçu ; proposés : {smtp.Offered} ; boîte : " +
                string.Join(" | ", (await other.MailRowsAsync()).Select(row => string.Join(",", row))) + " ; journal : " +
                string.Join(" | ", log.Entries.Select(entry => $"{entry.Category} {entry.Message} {entry.Exception?.Message}")));
        }
        var mail = Assert.Single(smtp.Accepted);
        Assert.Equal("client@exemple.fr", ((MimeKit.MailboxAddress)mail.To[0]).Address);
        // Waits until the table holds exactly one row whose second column is "1", then counts
        // again, so a duplicate accepted in the meantime would be caught.
        await other.WaitForMailsAsync(rows => rows is [[_, "1", _, _]]);
        Assert.Single(smtp.Accepted);
    }

    private async Task<List<string>> Column(TempFolder folder, string sql)
    {
        if (store == Store.Sqlite)
        {
            // Pooling is off because a pooled connection keeps the database file open after it is
            // disposed, which can get in the way of deleting the folder.
            await using var file = new SqliteConnection($"Data Source={folder.Combine("records.db")};Pooling=False");
            return await ReadAsync(file, sql);
        }
        // Uses the same schema name that StartProgram passes to the program, so the query sees the
        // rows the program wrote.
        await using var database = new NpgsqlConnection(await TestPostgres.SchemaAsync(folder.SchemaName));
        return await ReadAsync(database, sql);
    }

    private static async Task<List<string>> ReadAsync(System.Data.Common.DbConnection connection, string sql)
    {
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        // Reads only the first column, and GetString fails on a NULL, so the queries must select a
        // text column that is filled.
        var rows = new List<string>();
        while (await reader.ReadAsync()) rows.Add(reader.GetString(0));
        return rows;
    }

    /// <summary>
    /// The server program on the test's store, on a port it picks itself and says in its log: a port found free
    /// here and bound later by the program could meanwhile be taken by another test's server, which would then
    /// answer in its place. Its output is read to the end, so that a full pipe never holds its logging up.
    /// </summary>
    private async Task<(Process Process, Uri Address)> StartProgram(TempFolder folder, string[] settings)
    {
        string[] database = store == Store.Postgres
            ? ["--postgres", await TestPostgres.SchemaAsync(folder.SchemaName)]
            : ["--db", folder.Combine("records.db")];
        // Port 0 asks the system for a free port. The settings come last on the command line,
        // after the content, database and address arguments.
        var process = Process.Start(new ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Vitrine.Server.dll"), "--content", folder.Combine("content"),
             .. database, "--urls", "http://127.0.0.1:0", .. settings])
        { RedirectStandardOutput = true, RedirectStandardError = true })!;
        _ = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A null line means the output was closed, which ends the loop and leads to the exception
        // below; after 60 seconds the read is cancelled and throws instead.
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (ListeningLine().Match(line) is not { Success: true } listening) continue;
            // Started only after the line has been found, since a StreamReader does not allow two
            // reads at once.
            _ = process.StandardOutput.ReadToEndAsync();
            return (process, new Uri(listening.Groups[1].Value));
        }
        throw new InvalidOperationException($"le serveur s'est arrêté sans écouter (code {await ExitCode(process)})");
    }

    private static async Task<int> ExitCode(Process process)
    {
        // ExitCode throws while the process is still running, and its output can close slightly
        // before it ends.
        await process.WaitForExitAsync();
        return process.ExitCode;
    }

    /// <summary>
    /// Group 1 is the address, up to the next whitespace. The pattern depends on the wording of the
    /// server's log line, so changing that text there makes StartProgram miss it.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"à l'écoute sur (http://\S+)")]
    private static partial System.Text.RegularExpressions.Regex ListeningLine();
}
