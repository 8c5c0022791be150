/*
 * Runs two servers over one folder, and so one database schema, and one SMTP server, then checks
 * that their background senders neither repeat nor lose a mail.
 */
using System.Net;
using MimeKit;
using Vitrine.Tests;

namespace Vitrine.Server.Tests;

/// <summary>Servers sharing one PostgreSQL database, each with its own mail sender.</summary>
[PostgresStore]
public sealed class SeveralSendersTests
{
    [StoreFact]
    public async Task Two_servers_on_one_database_send_each_mail_once_under_200_shares_at_once()
    {
        using var folder = new TempFolder();
        await using var smtp = TestSmtp.Start();
        await using var first = await ShareServer.StartAsync(Store.Postgres, folder: folder, smtp: smtp);
        await using var second = await ShareServer.StartAsync(Store.Postgres, folder: folder, smtp: smtp);

        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            (i % 2 == 0 ? first : second).ShareAsync($"u-{i}", mail: $"client{i}@exemple.fr")));
        var mails = await smtp.WaitForAsync(200);
        // Rows read through the first server also cover the second one's shares, since both use
        // the same schema.
        await first.WaitForMailsAsync(rows => rows.Count == 200 && rows.All(row => row[1] == "1"));

        Assert.All(answers, answer => Assert.Equal(HttpStatusCode.OK, answer.StatusCode));
        Assert.Equal(200, smtp.Accepted.Count);
        // With 200 mails accepted, 200 distinct addresses rule out a duplicate making up for a
        // lost mail.
        Assert.Equal(200, mails.Select(mail => ((MailboxAddress)mail.To[0]).Address).Distinct().Count());
    }
}
