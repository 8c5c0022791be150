using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using MimeKit;
using Npgsql;
using Vitrine.Server.Options;
using Vitrine.Tests;

namespace Vitrine.Server.Tests;

/// <summary>The time of day, moved ahead as far as a test wants.</summary>
internal sealed class TestClock : TimeProvider
{
    public TimeSpan Ahead { get; set; }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Ahead;
}

/// <summary>
/// A test server whose shares are mailed to a real SMTP server in the test process, over a catalogue of
/// three items (11 a PDF, 13 a video, 12 listed without its file) and a user list with the rep 7.
/// </summary>
internal sealed partial class ShareServer : IAsyncDisposable
{
    public const string From = "Thermévia <contact@thermevia.example>";
    public static readonly byte[] Video = [.. Enumerable.Range(0, 4000).Select(i => (byte)i)];

    private ShareServer(TestServer server, TestSmtp smtp, TestClock clock)
    {
        Server = server;
        Smtp = smtp;
        Clock = clock;
    }

    public TestServer Server { get; }

    public TestSmtp Smtp { get; }

    public TestClock Clock { get; }

    public HttpClient Client => Server.Client;

    /// <summary>Mails retried at once, looked for often: a test waits for what happens, not for a delay.</summary>
    public static MailOptions Quick(int smtpPort) => new()
    {
        SmtpHost = "127.0.0.1", SmtpPort = smtpPort, Security = SmtpSecurity.None, From = From,
        RetryDelay = TimeSpan.Zero, PollInterval = TimeSpan.FromMilliseconds(20),
    };

    public static async Task<ShareServer> StartAsync(
        Store store, Func<MailOptions, MailOptions>? mail = null, TempFolder? folder = null, TestSmtp? smtp = null,
        ILoggerProvider? log = null)
    {
        smtp ??= TestSmtp.Start();
        var clock = new TestClock();
        var server = await TestServer.StartAsync(store, options => AdminClient.WithAdmin(options) with
        {
            Mail = mail?.Invoke(Quick(smtp.Port)) ?? Quick(smtp.Port),
            Clock = clock,
            ExtraLogger = log,
        }, folder);
        WriteCatalogue(server);
        return new ShareServer(server, smtp, clock);
    }

    public static void WriteCatalogue(TestServer server)
    {
        server.WriteContent("data.xml", """
            <xml><meta><cat name="Chaudières">
            <data type="pdf" date="2025" url="fiche-c.pdf" stb="c.jpg" id="11">Fiche C</data>
            <data type="pdf" date="2025" url="absente.pdf" stb="a.jpg" id="12">Tarifs</data>
            <cat_sub name="Au sol"><data type="video" date="2025" url="film.mp4" stb="f.jpg" id="13">Film &amp; démo</data></cat_sub>
            </cat></meta></xml>
            """);
        server.WriteContent("dataUSR.xml", """
            <xml><meta><usr mail="lea.martin@exemple.fr" id="7" name="Martin" prenom="Léa" tel="06 11 22 33 44" auth="a"/></meta></xml>
            """);
        File.WriteAllBytes(Path.Combine(server.FilesDir, "fiche-c.pdf"), "%PDF-1.4 fiche"u8.ToArray());
        File.WriteAllBytes(Path.Combine(server.FilesDir, "film.mp4"), Video);
    }

    public Task<HttpResponseMessage> ShareAsync(string uid, string mail = "client@exemple.fr", string client = "Durand & <fils>",
        string idsend = "11,13,99,") =>
        Client.PostAsync("/sarvel/insertUser.php", new FormUrlEncodedContent(
        [
            new("user", "7"), new("message", ""), new("client", client), new("mail", mail), new("tel", "06 00"),
            new("idsend", idsend), new("uid", uid),
        ]));

    /// <summary>The page token a mail links to.</summary>
    public static string TokenOf(MimeMessage mail) => PageLink().Match(mail.TextBody ?? "").Groups[1].Value;

    /// <summary>The shares' mails, oldest first: failed attempts, accepted (1 or 0), failed (1 or 0), the last failure's reason.</summary>
    public Task<List<string[]>> MailRowsAsync() =>
        Rows(Server.Store, Server.Folder,
            "SELECT coalesce(s.mail_attempts, m.attempts), CASE WHEN s.mail_accepted IS NULL THEN 0 ELSE 1 END, " +
            "CASE WHEN s.mail_failed IS NULL THEN 0 ELSE 1 END, coalesce(s.mail_reason, m.reason) " +
            "FROM shares s LEFT JOIN share_mails m ON m.share_id = s.id ORDER BY s.id");

    /// <summary>Every row of a query on a test server's database, each column as text ("" for NULL).</summary>
    public static async Task<List<string[]>> Rows(Store store, TempFolder folder, string sql)
    {
        await using DbConnection connection = store == Store.Sqlite
            ? new SqliteConnection($"Data Source={folder.Combine("records.db")};Pooling=False")
            : new NpgsqlConnection(await TestPostgres.SchemaAsync(folder.SchemaName));
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string[]>();
        while (await reader.ReadAsync())
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!)]);
        return rows;
    }

    /// <summary>Waits until the outbox says so of every mail (a sender works in the background).</summary>
    public async Task<List<string[]>> WaitForMailsAsync(Func<List<string[]>, bool> done, double seconds = 30)
    {
        for (var deadline = DateTime.UtcNow.AddSeconds(seconds); ; await Task.Delay(10))
        {
            var rows = await MailRowsAsync();
            if (done(rows)) return rows;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("outbox : " + string.Join(" | ", rows.Select(r => string.Join(",", r))));
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await Smtp.DisposeAsync();
    }

    [GeneratedRegex(@"/partage/([A-Za-z0-9_-]{22})")]
    private static partial Regex PageLink();
}
