/*
 * Builds the HTML a customer gets for a share, or the message shown for a link that leads nowhere,
 * together with the response policy of each. Share and NotFound only return text, while
 * SecureShare and SecureMessage act on the response, so a caller pairs Share with SecureShare and
 * NotFound with SecureMessage. The policies are computed once from the same style and script
 * constants that the pages embed. Values from the share, the rep and the catalogue go through
 * Escape before they join the markup.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Vitrine.Server.Content;
using Vitrine.Server.Pages;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Sharing;

/// <summary>
/// The customer's page of a share, written on the server: the documents with a link each, the rep to
/// contact, and one small script that posts the page's beacon once it has been visible for a second.
/// </summary>
internal static class SharePages
{
    private const string Style = """
        body { font-family: "DejaVu Sans", Verdana, sans-serif; margin: 0; color: #1E2530; background: #F3F5F8; }
        header { background: #1F3A5F; color: #FFFFFF; padding: 14px 24px; }
        header h1 { font-size: 22px; margin: 0; }
        main { max-width: 760px; margin: 24px auto; padding: 0 16px; }
        section { background: #FFFFFF; border: 1px solid #D8DDE5; border-radius: 8px; padding: 16px 20px; }
        ul { list-style: none; padding: 0; margin: 12px 0; }
        li { display: flex; gap: 12px; align-items: baseline; padding: 10px 0; border-bottom: 1px solid #E4E8EE; }
        li a { color: #1F3A5F; font-weight: bold; flex: 1; overflow-wrap: anywhere; }
        li .titre { flex: 1; color: #5A6473; }
        .type { color: #E8772E; font-weight: bold; font-size: 13px; }
        .taille, .note { color: #5A6473; font-size: 13px; }
        """;

    // Posts the beacon once the page has been visible for a whole second, once.
    private const string Beacon = """
        (function () {
          var timer = null, sent = false;
          function post() { if (!sent) { sent = true; navigator.sendBeacon(location.pathname + '/vu'); } }
          function watch() {
            if (document.visibilityState === 'visible') { if (timer === null) timer = setTimeout(post, 1000); }
            else if (timer !== null) { clearTimeout(timer); timer = null; }
          }
          document.addEventListener('visibilitychange', watch);
          watch();
        })();
        """;

    private static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    /// <summary>
    /// Style and Beacon must reach the policy and the page as the same text, so change them only in
    /// their constants. connectSelf goes with the beacon, which posts to the page's own path plus
    /// "/vu".
    /// </summary>
    private static readonly string SharePolicy = PagePolicy.For($"<style>{Style}</style><script>{Beacon}</script>", connectSelf: true);
    /// <summary>
    /// Declares the style alone, since NotFound carries no script; a page with Beacon needs
    /// SharePolicy.
    /// </summary>
    private static readonly string MessagePolicy = PagePolicy.For($"<style>{Style}</style>");

    public static void SecureShare(HttpResponse response) => PagePolicy.Apply(response, SharePolicy);

    public static void SecureMessage(HttpResponse response) => PagePolicy.Apply(response, MessagePolicy);

    /// <summary>
    /// validUntil is only displayed: nothing here refuses an expired share. A null rep gives a
    /// neutral introduction and no contact line.
    /// </summary>
    public static string Share(SharedBasket share, Rep? rep, IReadOnlyList<SharedDocument> documents, DateTimeOffset validUntil)
    {
        // A client name of only spaces is trimmed to nothing and greeted with a plain "Bonjour,".
        var body = new StringBuilder()
            .Append("<header><h1>Documents partagés</h1></header><main><section>")
            .Append("<p>").Append(Escape(share.Client.Trim() is { Length: > 0 } client ? $"Bonjour {client}," : "Bonjour,")).Append("</p>")
            .Append("<p>").Append(Escape(rep is null ? "Voici les documents qui vous ont été transmis" : $"Voici les documents que {rep.Name} vous a transmis"))
            .Append(Escape($" le {share.Received.ToString("d MMMM yyyy", French)}.")).Append("</p><ul>");
        foreach (var document in documents)
        {
            // A withdrawn document stays listed without a link, and the others keep their numbers:
            // with the second of three withdrawn, the links still end in 1 and 3. The link is
            // relative and repeats the token, so from a page at ".../abc" the third resolves to
            // ".../abc/3"; a trailing slash on the page's address would break it.
            body.Append("<li>");
            if (document.Withdrawn)
                body.Append(French, $"<span class=\"titre\">{Escape(document.Title)} : retiré du catalogue</span>");
            else
                body.Append(CultureInfo.InvariantCulture, $"<a href=\"{Escape(share.Token)}/{document.N}\">{Escape(document.Title)}</a>")
                    .Append(French, $"<span class=\"type\">{Escape(document.Kind)}</span><span class=\"taille\">{Escape(document.Size)}</span>");
            body.Append("</li>");
        }
        body.Append("</ul>")
            .Append(French, $"<p class=\"note\">Ces documents restent disponibles jusqu'au {Escape(validUntil.ToString("d MMMM yyyy", French))}.</p>");
        if (rep is not null)
            body.Append("<p>Votre contact : ").Append(Escape(rep.Contact)).Append("</p>");
        return HtmlPage.Write("Documents partagés", Style, body.Append("</section></main>").ToString(), Beacon);
    }

    public static string NotFound() => HtmlPage.Write("Partage introuvable", Style,
        "<header><h1>Partage introuvable</h1></header><main><section><p>Ce lien n'existe pas ou n'est plus valable. " +
        "Demandez à votre contact de vous envoyer les documents à nouveau.</p></section></main>");

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, which the double-quoted href relies
    /// on.
    /// </summary>
    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
