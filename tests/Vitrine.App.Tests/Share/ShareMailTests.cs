/*
 * Follows a share from the basket to the customer. A signed-in run picks two documents by clicks
 * and sends the form, and the server mails the result to a local SMTP listener. An HTTP client
 * then plays the customer, taking the link out of the mail body and opening the page and a
 * document from it.
 */
using System.Text.RegularExpressions;
using MimeKit;
using Vitrine.App.Tests.Harness;
using Vitrine.Server.Options;
using Vitrine.Tests;
using static Vitrine.App.Tests.Share.ShareFixture;

namespace Vitrine.App.Tests.Share;

/// <summary>A share sent from the program reaches the customer: the server mails it to a real SMTP server.</summary>
public sealed partial class ShareMailTests
{
    [Fact]
    public async Task A_share_sent_from_the_program_arrives_once_as_a_mail_whose_link_opens_the_page_and_its_documents()
    {
        await using var smtp = TestSmtp.Start();
        // Only c.pdf gets a file, so Fiche C opens from the page while Tarifs is named in the mail
        // with no document behind it.
        using var content = Content().File("c.pdf", "%PDF-1.4 fiche"u8.ToArray());
        // The SMTP server has to be running first, because its port goes into the server's mail
        // options.
        using var run = SignedIn(content, serverMail: new MailOptions
        {
            SmtpHost = "127.0.0.1", SmtpPort = smtp.Port, Security = SmtpSecurity.None, From = "Thermévia <contact@thermevia.example>",
        });
        run.Run("click Chaudières\nwait");
        AddToBasket(run, Assert.Single(run.Node("ItemList").Children));
        run.Run("click \"Au sol\"\nwait");
        AddToBasket(run, run.Node("ItemList").Children[1]);

        run.Run("click Panier\nwait\ntype ShareClient \"Durand & fils\"\ntype ShareMail client@exemple.fr\nclick Envoyer\nwait");

        var mail = Assert.Single(await smtp.WaitForAsync(1));
        Assert.Equal("\"Durand & fils\" <client@exemple.fr>", mail.To.ToString());
        Assert.Equal("\"Léa Martin\" <a@b.fr>", mail.ReplyTo.ToString());
        Assert.Contains("- Fiche C (PDF)\n- Tarifs (PDF)\n", mail.TextBody);
        Assert.Contains("Votre contact : Léa Martin, 0102030405, a@b.fr", mail.TextBody);
        var link = PageLink().Match(mail.TextBody ?? "").Value;
        using var customer = new HttpClient();
        var page = await customer.GetStringAsync(link);
        Assert.Contains(">Fiche C</a>", page);
        Assert.Contains("Tarifs : retiré du catalogue", page); // its file is not published
        Assert.Equal("%PDF-1.4 fiche", await customer.GetStringAsync(link + "/1"));
        Assert.Single(ServerDatabase.Shares(run));
        // Counted again after the page visits, so a second mail sent in the meantime fails the
        // test.
        Assert.Single(smtp.Accepted);
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:[0-9]+/partage/[A-Za-z0-9_-]{22}")]
    private static partial Regex PageLink();
}
