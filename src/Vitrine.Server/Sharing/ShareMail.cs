/*
 * Composes the message ShareMailSender hands to a delivery for one share. Compose checks the
 * addresses, sets the headers, and works out the sender's name and the expiry text once, then
 * passes them to Text and Html so that the two bodies agree. Those two carry the same content in
 * the same order, so a change of wording in one belongs in the other too. Nothing is stored or
 * sent here.
 */
using System.Globalization;
using System.Net;
using System.Text;
using MimeKit;
using Vitrine.Server.Content;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Sharing;

/// <summary>
/// The mail a customer receives for a share, in French: from the organisation, answered to the rep, the
/// documents by title and type and a link to the share's page (the documents are not attached), as plain
/// text and as HTML with every value escaped.
/// </summary>
internal static class ShareMail
{
    private static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    /// <summary>The mail, or null when the customer's address is not one.</summary>
    public static MimeMessage? Compose(
        SharedBasket share, Rep? rep, IReadOnlyList<SharedDocument> documents, Uri page, DateTimeOffset validUntil, MailboxAddress from)
    {
        // TryParse can accept a bare name without a domain, hence the test for @. On null the
        // sender marks the mail failed at once, with no retry.
        if (!MailboxAddress.TryParse(share.Mail, out var customer) || !customer.Address.Contains('@')) return null;
        customer.Name = share.Client;
        var message = new MimeMessage();
        message.From.Add(from);
        message.To.Add(customer);
        // An unknown rep or an unusable address only leaves out Reply-To, so answers go to the
        // From address; the mail is still composed.
        if (rep is not null && MailboxAddress.TryParse(rep.Mail, out var replyTo) && replyTo.Address.Contains('@'))
        {
            replyTo.Name = rep.Name;
            message.ReplyTo.Add(replyTo);
        }
        // Stands in for the name when the rep is unknown or has an empty one.
        var sender = rep?.Name is { Length: > 0 } name ? name : "Votre conseiller";
        message.Subject = documents.Count == 1
            ? $"{sender} vous transmet un document"
            : $"{sender} vous transmet {documents.Count} documents";
        // The date is when the share was received, not when the mail goes out, so a retry carries
        // the same one. PickupDelivery also builds its file name from it.
        message.Date = share.Received;
        // Fixed to French month names whatever culture the server runs under. The day is that of
        // validUntil's own offset, with no conversion to a local zone.
        var until = validUntil.ToString("d MMMM yyyy", French);
        // With both bodies set, the builder makes a multipart/alternative: a mail reader shows the
        // HTML, or the plain text if it cannot.
        message.Body = new BodyBuilder
        {
            TextBody = Text(share, rep, sender, documents, page, until),
            HtmlBody = Html(share, rep, sender, documents, page, until),
        }.ToMessageBody();
        return message;
    }

    private static string Text(SharedBasket share, Rep? rep, string sender, IReadOnlyList<SharedDocument> documents, Uri page, string until)
    {
        var text = new StringBuilder()
            .Append(Greeting(share)).Append(",\n\n")
            .Append(sender).Append(" vous transmet les documents suivants :\n");
        foreach (var document in documents) text.Append("- ").Append(document.Title).Append(" (").Append(document.Kind).Append(")\n");
        // AbsoluteUri is the percent-encoded form, so the link holds no raw space that would cut
        // it short in a plain text reader.
        text.Append("\nConsultez-les et téléchargez-les ici : ").Append(page.AbsoluteUri).Append('\n')
            .Append("Ce lien est valable jusqu'au ").Append(until).Append(".\n");
        if (rep is not null) text.Append("\nVotre contact : ").Append(rep.Contact).Append('\n');
        return text.ToString();
    }

    private static string Html(SharedBasket share, Rep? rep, string sender, IReadOnlyList<SharedDocument> documents, Uri page, string until)
    {
        // Values are escaped as they are appended, while the markup around them is literal. A new
        // value needs Escape too, or a title such as « A < B » would be read as markup.
        var html = new StringBuilder()
            .Append("<!DOCTYPE html><html lang=\"fr\"><head><meta charset=\"utf-8\"></head>")
            .Append("<body style=\"font-family: Verdana, sans-serif; color: #1E2530;\">")
            .Append("<p>").Append(Escape(Greeting(share))).Append(",</p>")
            .Append("<p>").Append(Escape(sender)).Append(" vous transmet les documents suivants :</p><ul>");
        foreach (var document in documents)
            html.Append("<li>").Append(Escape(document.Title)).Append(" <span style=\"color: #5A6473;\">(").Append(Escape(document.Kind)).Append(")</span></li>");
        // Escaped although it is already a URI: inside the quoted attribute an & must become
        // &amp;.
        html.Append("</ul><p><a href=\"").Append(Escape(page.AbsoluteUri))
            .Append("\" style=\"background: #E8772E; color: #FFFFFF; padding: 8px 16px; border-radius: 6px; text-decoration: none;\">Consulter les documents</a></p>")
            .Append("<p style=\"color: #5A6473;\">Ce lien est valable jusqu'au ").Append(Escape(until)).Append(".</p>");
        if (rep is not null) html.Append("<p>Votre contact : ").Append(Escape(rep.Contact)).Append("</p>");
        return html.Append("</body></html>").ToString();
    }

    /// <summary>
    /// A blank client name gives « Bonjour » alone, and outer spaces are dropped: «  Atelier  »
    /// gives « Bonjour Atelier ». The result is unescaped, so Html escapes it itself.
    /// </summary>
    private static string Greeting(SharedBasket share) => share.Client.Trim() is { Length: > 0 } client ? $"Bonjour {client}" : "Bonjour";

    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
