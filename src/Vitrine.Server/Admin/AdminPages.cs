/*
 * Builds the admin HTML as strings, for AdminEndpoints and for the refusal page of SignInLimit.
 * Dashboard takes its tables from DashboardTables and its charts from SvgCharts, then Section
 * joins each pair with a total and an export link. Page wraps the sign-in form, the messages and
 * the dashboard with the same style sheet. Secure must be called on the response separately,
 * before the body is written, because the methods that return HTML set no headers.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Vitrine.Server.Content;
using Vitrine.Server.Pages;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Admin;

/// <summary>
/// The admin pages, written on the server: the sign-in form and the dashboard. They hold no script; the
/// one style sheet is allowed by its digest in the content security policy, which forbids everything else.
/// </summary>
internal static class AdminPages
{
    /// <summary>
    /// Used both to compute the policy and to write the page, so an edit here changes the two
    /// together. The classes axe, grille and vide are set by SvgCharts, and renaming one means
    /// changing both places.
    /// </summary>
    private const string Style = """
        body { font-family: "DejaVu Sans", Verdana, sans-serif; margin: 0; color: #1E2530; background: #F3F5F8; }
        header { background: #1F3A5F; color: #FFFFFF; padding: 12px 24px; display: flex; flex-wrap: wrap; gap: 16px; align-items: center; }
        header h1 { font-size: 22px; margin: 0; flex: 1; }
        header form { display: flex; gap: 8px; align-items: center; margin: 0; }
        input { padding: 5px 8px; font: inherit; }
        button { background: #E8772E; color: #FFFFFF; border: 0; border-radius: 6px; padding: 6px 14px; font: inherit; cursor: pointer; }
        header .sortie button { background: #2B4C75; }
        main { padding: 16px 24px; display: grid; grid-template-columns: repeat(auto-fit, minmax(560px, 1fr)); gap: 16px; }
        section { background: #FFFFFF; border: 1px solid #D8DDE5; border-radius: 8px; padding: 12px 16px; }
        h2 { font-size: 18px; color: #1F3A5F; margin: 0 0 4px; }
        .total { color: #5A6473; margin: 0 0 8px; }
        svg { width: 100%; height: auto; }
        svg text { font-size: 12px; fill: #1E2530; }
        svg .axe { fill: #5A6473; font-size: 11px; }
        svg .grille { stroke: #E4E8EE; }
        svg .vide { fill: #5A6473; }
        details { margin-top: 8px; }
        table { border-collapse: collapse; width: 100%; font-size: 13px; margin-top: 6px; }
        th, td { border-bottom: 1px solid #E4E8EE; padding: 4px 6px; text-align: left; vertical-align: top; }
        td { overflow-wrap: anywhere; }
        .defile { overflow-x: auto; }
        section { min-width: 0; }
        section.large { grid-column: 1 / -1; }
        th { color: #5A6473; font-weight: normal; }
        .export { font-size: 13px; }
        .erreur { color: #B42318; }
        .connexion { max-width: 420px; margin: 80px auto; }
        .connexion form { display: flex; flex-direction: column; gap: 12px; }
        """;

    /// <summary>The headers every admin page goes out with: its one style block is all it may use.</summary>
    public static void Secure(HttpResponse response) => PagePolicy.Apply(response, Policy);

    /// <summary>
    /// Computed once, since the style is constant. The text given here has to match the style block
    /// in the page to the character, or the browser would ignore the styles.
    /// </summary>
    private static readonly string Policy = PagePolicy.For($"<style>{Style}</style>");

    /// <summary>
    /// The form posts the field "jeton" to /admin/session, where AdminEndpoints.SignIn reads it
    /// under that name. A null error leaves the paragraph out, and any other text is escaped.
    /// </summary>
    public static string SignIn(string? error) => Page("Vitrine – connexion", $"""
        <main><section class="connexion">
        <h2>Tableau de bord du catalogue</h2>
        <p>Saisissez le jeton d'administration du serveur.</p>
        {(error is null ? "" : $"<p class=\"erreur\">{Escape(error)}</p>")}
        <form method="post" action="/admin/session">
        <label>Jeton d'administration <input type="password" name="jeton" autocomplete="current-password" required autofocus></label>
        <button type="submit">Se connecter</button>
        </form>
        </section></main>
        """);

    /// <summary>
    /// Both arguments are plain text and are escaped in the body, so markup passed here would show
    /// as written.
    /// </summary>
    public static string Message(string title, string text) =>
        Page("Vitrine – " + title, $"<main><section><h2>{Escape(title)}</h2><p>{Escape(text)}</p></section></main>");

    /// <summary>
    /// Sections appear in the order they are appended, and the date form sends from and to back to
    /// /admin as a GET, so a chosen period can be bookmarked.
    /// </summary>
    public static string Dashboard(Dashboard dashboard, CatalogueDocuments catalogue)
    {
        // The tables are taken by position below, so their order in DashboardTables.Of must match
        // these indexes: a table inserted there would put charts above the wrong figures.
        var tables = DashboardTables.Of(dashboard, catalogue);
        var range = RangeQuery(dashboard.Range);
        var body = new StringBuilder()
            .Append("<header><h1>Tableau de bord du catalogue</h1>")
            .Append("<form method=\"get\" action=\"/admin\">")
            .Append(CultureInfo.InvariantCulture, $"<label>Du <input type=\"date\" name=\"from\" value=\"{Day(dashboard.Range.First)}\"></label>")
            .Append(CultureInfo.InvariantCulture, $"<label>au <input type=\"date\" name=\"to\" value=\"{Day(dashboard.Range.Last)}\"></label>")
            .Append("<button type=\"submit\">Afficher</button></form>")
            .Append("<form method=\"post\" action=\"/admin/logout\" class=\"sortie\"><button type=\"submit\">Se déconnecter</button></form>")
            .Append("</header><main>");
        Section(body, tables[0], range, Total(dashboard.EventsPerDay, "ouverture") + " de documents",
            SvgCharts.Daily("Consultations par jour", ("consultations", SvgCharts.Blue, dashboard.EventsPerDay)));
        // An empty total makes Section leave out its paragraph, as the ranking has no sum to show.
        Section(body, tables[1], range, "", SvgCharts.Ranked("Documents les plus ouverts", dashboard.TopDocuments, SvgCharts.Orange));
        // Three series measured over the same days share one chart, and the line above it sums
        // each of them: sent, delivered and opened.
        Section(body, tables[2], range,
            $"{Total(dashboard.SharesPerDay, "partage")}, {Total(dashboard.DeliveredPerDay, "mail")} remis, " +
            $"{Total(dashboard.OpenedPerDay, "ouverture")} par le client",
            SvgCharts.Daily("Partages par jour", ("partages", SvgCharts.Blue, dashboard.SharesPerDay),
                ("mails remis", SvgCharts.LightBlue, dashboard.DeliveredPerDay), ("ouverts", SvgCharts.Orange, dashboard.OpenedPerDay)));
        Section(body, tables[3], range, Total(dashboard.FormsPerDay, "formulaire"),
            SvgCharts.Daily("Formulaires par jour", ("formulaires", SvgCharts.Orange, dashboard.FormsPerDay)));
        Section(body, tables[4], range, "", SvgCharts.Ranked("Utilisateurs les plus actifs", dashboard.ActiveUsers, SvgCharts.Blue));
        // Nine columns need the full row, and with no chart the table is shown unfolded.
        Section(body, tables[5], range, "", chart: null, wide: true);
        Section(body, tables[6], range, "", chart: null);
        return Page("Vitrine – tableau de bord", body.Append("</main>").ToString());
    }

    // A chart's table is folded under it; a table without a chart is shown as it is. A wide section takes the whole row.
    private static void Section(StringBuilder body, DataTable table, string range, string total, string? chart, bool wide = false)
    {
        body.Append(wide ? "<section class=\"large\">" : "<section>").Append(CultureInfo.InvariantCulture, $"<h2>{Escape(table.Title)}</h2>");
        // The total is plain text and is escaped here, unlike the chart and the range, which
        // arrive ready for HTML.
        if (total.Length > 0) body.Append(CultureInfo.InvariantCulture, $"<p class=\"total\">{Escape(total)}</p>");
        if (chart is null) Table(body, table);
        else
        {
            // The chart goes in as markup, because SvgCharts has already escaped the labels and
            // names inside it.
            body.Append(chart).Append(CultureInfo.InvariantCulture, $"<details><summary>Tableau : {Escape(table.Title.ToLowerInvariant())}</summary>");
            Table(body, table);
            body.Append("</details>");
        }
        // The link carries the displayed period, so the CSV covers the same days as the page. The
        // slug is written unescaped and must therefore stay made of plain URL characters.
        body.Append(CultureInfo.InvariantCulture, $"<p class=\"export\"><a href=\"/admin/export/{table.Slug}.csv?{range}\">Exporter « {Escape(table.Title)} » en CSV</a></p>");
        body.Append("</section>");
    }

    /// <summary>
    /// Writes headers and cells escaped, since cells can hold names and form answers. Without rows
    /// it writes a short notice instead of an empty grid.
    /// </summary>
    private static void Table(StringBuilder body, DataTable table)
    {
        if (table.Rows.Count == 0)
        {
            body.Append("<p class=\"total\">Rien sur cette période.</p>");
            return;
        }
        body.Append("<div class=\"defile\"><table><thead><tr>");
        foreach (var header in table.Headers) body.Append(CultureInfo.InvariantCulture, $"<th>{Escape(header)}</th>");
        body.Append("</tr></thead><tbody>");
        foreach (var row in table.Rows)
        {
            body.Append("<tr>");
            foreach (var cell in row) body.Append(CultureInfo.InvariantCulture, $"<td>{Escape(cell)}</td>");
            body.Append("</tr>");
        }
        body.Append("</tbody></table></div>");
    }

    /// <summary>
    /// Sums the days and adds an "s" above one, as French does: 0 gives "0 ouverture", 1 gives "1
    /// ouverture" and 2 gives "2 ouvertures". The unit must be a single word with a regular plural.
    /// Thousands are grouped the French way, whatever the server's culture.
    /// </summary>
    private static string Total(IReadOnlyList<DayCount> days, string unit)
    {
        var total = days.Sum(day => day.Count);
        return $"{total.ToString("N0", CultureInfo.GetCultureInfo("fr-FR"))} {unit}{(total > 1 ? "s" : "")}";
    }

    /// <summary>
    /// Written for an HTML attribute, hence the escaped ampersand: the browser reads
    /// from=2026-12-01&amp;to=2026-12-24. Escaping the result again would break the link.
    /// </summary>
    private static string RangeQuery(DateRange range) => $"from={Day(range.First)}&amp;to={Day(range.Last)}";

    /// <summary>
    /// Date inputs accept only this ISO form as their value, so the culture is fixed.
    /// </summary>
    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Passes the same Style that Policy was computed from, and a page written with another sheet
    /// would lose its styles.
    /// </summary>
    private static string Page(string title, string body) => HtmlPage.Write(title, Style, body);

    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
