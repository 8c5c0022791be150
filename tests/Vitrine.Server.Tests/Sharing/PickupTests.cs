/*
 * Starts a server whose mail options name a pickup directory and no SMTP host, shares once, waits
 * until the outbox records the mail as accepted, then parses the single file found.
 */
using MimeKit;
using Vitrine.Server.Options;

namespace Vitrine.Server.Tests;

/// <summary>Without an SMTP host, a share's mail is written as a file into the pickup folder.</summary>
public sealed class PickupTests
{
    [Fact]
    public async Task Without_an_smtp_host_the_mail_is_written_whole_as_an_eml_file()
    {
        using var folder = new TempFolder();
        var pickup = folder.Combine("mails");
        // The ready-made options are ignored rather than extended with "with", which would keep
        // their SMTP host.
        await using var shares = await ShareServer.StartAsync(Store.Sqlite, mail => new MailOptions
        {
            PickupDirectory = pickup, From = ShareServer.From, PollInterval = TimeSpan.FromMilliseconds(20),
        }, folder);

        await shares.ShareAsync("u-1");
        await shares.WaitForMailsAsync(rows => rows is [[_, "1", _, _]]);

        var file = Assert.Single(Directory.GetFiles(pickup));
        Assert.EndsWith(".eml", file);
        var mail = await MimeMessage.LoadAsync(file);
        Assert.Equal("client@exemple.fr", ((MailboxAddress)mail.To[0]).Address);
        Assert.Contains("- Fiche C (PDF)", mail.TextBody);
        // ShareServer starts an SMTP server regardless, so an empty list shows nothing went there
        // as well.
        Assert.Empty(shares.Smtp.Accepted);
    }
}
