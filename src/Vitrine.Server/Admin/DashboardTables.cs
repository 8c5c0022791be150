/*
 * Flattens a Dashboard into tables whose cells are already text, so that whatever shows or exports
 * them has nothing left to format. Of lists the tables in a fixed order; PerDay and Ranked shape
 * the counted series, and FormLine shapes one submitted form. A row's cells must follow the order
 * of its table's headers, since nothing here compares the two.
 */
using System.Globalization;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Admin;

/// <summary>A table of the dashboard: shown under its chart and exported as CSV under its slug.</summary>
internal sealed record DataTable(string Slug, string Title, IReadOnlyList<string> Headers, IReadOnlyList<string[]> Rows);

/// <summary>The dashboard's figures as tables, the same for the page and the CSV exports.</summary>
internal static class DashboardTables
{
    /// <summary>
    /// The spreads copy the rows at once, so a table no longer depends on the dashboard's lists. A
    /// share without Uid gets an empty cell, which keeps the seven columns aligned.
    /// </summary>
    public static IReadOnlyList<DataTable> Of(Dashboard dashboard) =>
    [
        PerDay("consultations-par-jour", "Consultations par jour", "consultations", dashboard.EventsPerDay),
        Ranked("documents", "Documents les plus ouverts", "document", "ouvertures", dashboard.TopDocuments),
        PerDay("partages-par-jour", "Partages par jour", "partages", dashboard.SharesPerDay),
        PerDay("formulaires-par-jour", "Formulaires par jour", "formulaires", dashboard.FormsPerDay),
        Ranked("utilisateurs", "Utilisateurs les plus actifs", "mail", "consultations", dashboard.ActiveUsers),
        new("derniers-partages", "Derniers partages",
            ["reçu le (UTC)", "utilisateur", "client", "mail", "téléphone", "articles", "identifiant"],
            [.. dashboard.LatestShares.Select(share => new[]
                { Moment(share.Received), share.User, share.Client, share.Mail, share.Tel, share.IdSend, share.Uid ?? "" })]),
        new("derniers-formulaires", "Derniers formulaires",
            ["reçu le (UTC)", "utilisateur", "identifiant", "champs remplis", "f1", "f2", "f3"],
            [.. dashboard.LatestForms.Select(FormLine)]),
    ];

    private static DataTable PerDay(string slug, string title, string unit, IReadOnlyList<DayCount> days) =>
        new(slug, title, ["jour", unit],
            [.. days.Select(day => new[] { day.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Count(day.Count) })]);

    /// <summary>
    /// Rows keep the order they come in, and an empty name stays empty here, whereas
    /// SvgCharts.Ranked shows "(sans nom)".
    /// </summary>
    private static DataTable Ranked(string slug, string title, string name, string unit, IReadOnlyList<NamedCount> rows) =>
        new(slug, title, [name, unit], [.. rows.Select(row => new[] { row.Name, Count(row.Count) })]);

    /// <summary>
    /// Answers must be a JSON object whose values are strings or null: GetString throws on a number
    /// or a boolean.
    /// </summary>
    private static string[] FormLine(FormRow form)
    {
        // An absent field and a JSON null both give an empty cell.
        string Answer(string field) => form.Answers.TryGetProperty(field, out var value) ? value.GetString() ?? "" : "";
        // Counts every non-empty answer, not just the three shown: {"f1":"a","f2":"","f9":"b"}
        // gives 2.
        var filled = form.Answers.EnumerateObject().Count(answer => answer.Value.GetString() is { Length: > 0 });
        return [Moment(form.Received), form.User, form.Idu ?? "", Count(filled), Answer("f1"), Answer("f2"), Answer("f3")];
    }

    private static string Count(long count) => count.ToString(CultureInfo.InvariantCulture);

    // "2026-12-24T10:15:02.123Z" read as "2026-12-24 10:15:02".
    private static string Moment(string received) => received.Length >= 19 ? received[..19].Replace('T', ' ') : received;
}
