/*
 * Turns the store's Dashboard into seven tables of text cells, which AdminPages shows and
 * AdminEndpoints exports. Of lists them, and PerDay, Ranked, ShareLine and FormLine shape the
 * rows. Cells hold raw text: escaping for HTML or CSV is left to whoever writes them out. The
 * position of a table matters to the page and its slug to the export links, so neither can change
 * alone.
 */
using System.Globalization;
using Vitrine.Server.Content;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Admin;

/// <summary>A table of the dashboard: shown under its chart and exported as CSV under its slug.</summary>
internal sealed record DataTable(string Slug, string Title, IReadOnlyList<string> Headers, IReadOnlyList<string[]> Rows);

/// <summary>The dashboard's figures as tables, the same for the page and the CSV exports. Shared documents
/// and reps are named from the catalogue and the user list.</summary>
internal static class DashboardTables
{
    public static IReadOnlyList<DataTable> Of(Dashboard dashboard, CatalogueDocuments catalogue) =>
    [
        PerDay("consultations-par-jour", "Consultations par jour", dashboard.EventsPerDay.Select(day => day.Day),
            ("consultations", dashboard.EventsPerDay)),
        Ranked("documents", "Documents les plus ouverts", "document", "ouvertures", dashboard.TopDocuments),
        PerDay("partages-par-jour", "Partages par jour", dashboard.SharesPerDay.Select(day => day.Day),
            ("partages", dashboard.SharesPerDay), ("mails remis", dashboard.DeliveredPerDay), ("ouverts", dashboard.OpenedPerDay)),
        PerDay("formulaires-par-jour", "Formulaires par jour", dashboard.FormsPerDay.Select(day => day.Day),
            ("formulaires", dashboard.FormsPerDay)),
        Ranked("utilisateurs", "Utilisateurs les plus actifs", "mail", "consultations", dashboard.ActiveUsers),
        new("partages", "Partages",
            ["envoyé le (UTC)", "commercial", "client", "mail du client", "documents", "mail remis (UTC)", "ouvert le (UTC)",
             "documents téléchargés", "identifiant"],
            [.. dashboard.Shares.Select(share => ShareLine(share, catalogue))]),
        new("derniers-formulaires", "Derniers formulaires",
            ["reçu le (UTC)", "utilisateur", "identifiant", "champs remplis", "nom", "prénom", "adresse"],
            [.. dashboard.LatestForms.Select(FormLine)]),
    ];

    /// <summary>
    /// One row a day, one column a series, matched by position and not by date: each series needs
    /// an entry for every day, in the same order, or the index fails or figures land on the wrong
    /// day. Counts of 5, 3 and 2 on 24 December 2026 give "2026-12-24", "5", "3", "2".
    /// </summary>
    private static DataTable PerDay(string slug, string title, IEnumerable<DateOnly> days, params (string Unit, IReadOnlyList<DayCount> Days)[] series) =>
        new(slug, title, ["jour", .. series.Select(s => s.Unit)],
            [.. days.Select((day, i) => new[] { day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) }
                .Concat(series.Select(s => Count(s.Days[i].Count))).ToArray())]);

    /// <summary>
    /// The rep's name replaces the user identifier only when the catalogue has a non-empty one.
    /// Document identifiers are split on commas with blanks dropped, so "a, ,b" gives two titles. A
    /// delivery time wins over a failure, and with neither the mail is shown as waiting.
    /// </summary>
    private static string[] ShareLine(ShareTracking share, CatalogueDocuments catalogue) =>
    [
        Moment(share.Received), catalogue.User(share.User)?.Name is { Length: > 0 } rep ? rep : share.User, share.Client, share.Mail,
        string.Join(" ; ", share.IdSend.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(catalogue.TitleOf)),
        share.Delivered is { } delivered ? Moment(delivered) : share.Failed is not null ? $"échec : {share.Reason}" : "en attente",
        share.Opened is { } opened ? Moment(opened) : "", Count(share.Downloads), share.Uid ?? "",
    ];

    /// <summary>
    /// Keeps the order of the rows it is given and sorts nothing.
    /// </summary>
    private static DataTable Ranked(string slug, string title, string name, string unit, IReadOnlyList<NamedCount> rows) =>
        new(slug, title, [name, unit], [.. rows.Select(row => new[] { row.Name, Count(row.Count) })]);

    private static string[] FormLine(FormRow form)
    {
        // A missing field and a JSON null both give an empty cell.
        string Answer(string field) => form.Answers.TryGetProperty(field, out var value) ? value.GetString() ?? "" : "";
        // Counts the non-empty answers: {"f1":"x","f2":"","f3":null} gives 1. Values must be JSON
        // strings or null, as GetString throws on other kinds.
        var filled = form.Answers.EnumerateObject().Count(answer => answer.Value.GetString() is { Length: > 0 });
        return [Moment(form.Received), form.User, form.Idu ?? "", Count(filled), Answer("f1"), Answer("f2"), Answer("f3")];
    }

    /// <summary>
    /// Plain digits without grouping, so that a spreadsheet reads the exported cell as a number.
    /// </summary>
    private static string Count(long count) => count.ToString(CultureInfo.InvariantCulture);

    // "2026-12-24T10:15:02.123Z" read as "2026-12-24 10:15:02".
    private static string Moment(string received) => received.Length >= 19 ? received[..19].Replace('T', ' ') : received;
}
