namespace Vitrine.Server.Storage;

/// <summary>
/// The daily totals of usage events both stores keep, by type and by mail: the dashboard reads a few thousand
/// totals instead of grouping a month of events. Events are folded into them up to an id, and the events after
/// it are counted from the table: the dashboard's figures are exact at every moment.
/// </summary>
internal static class UsageTotals
{
    /// <summary>The highest id there is to fold: every event.</summary>
    public const string LastEvent = "(SELECT max(id) FROM usage_events)";

    /// <summary>Adds the events after the last one folded, up to the id <paramref name="last"/> gives, to the
    /// totals, counting them from the table, in a store that gives <paramref name="eventDay"/> as the SQL of an
    /// event's day (yyyy-MM-dd, UTC).</summary>
    public static string FoldFromTable(string eventDay, string last = LastEvent) => $"""
        INSERT INTO usage_day_types (day, type, n)
            SELECT {eventDay}, type, count(*) FROM usage_events {Unfolded(last)} GROUP BY 1, 2
            ON CONFLICT (day, type) DO UPDATE SET n = usage_day_types.n + excluded.n;
        INSERT INTO usage_day_mails (day, mail, n)
            SELECT {eventDay}, mail, count(*) FROM usage_events {Unfolded(last)} GROUP BY 1, 2
            ON CONFLICT (day, mail) DO UPDATE SET n = usage_day_mails.n + excluded.n;
        UPDATE usage_totals_folded SET upto = coalesce({last}, upto);
        """;

    private static string Unfolded(string last) => $"WHERE id > (SELECT upto FROM usage_totals_folded) AND id <= {last}";

    /// <summary>The totals by <paramref name="column"/> (type or mail) and the events after the last folded, one
    /// row (day, column, n) each, as one statement reads them: a fold between two statements counts nothing twice.</summary>
    public static string Counted(string column, string eventDay) =>
        $"(SELECT day, {column}, n FROM usage_day_{column}s UNION ALL " +
        $"SELECT {eventDay}, {column}, 1 FROM usage_events WHERE id > (SELECT upto FROM usage_totals_folded)) AS counted";
}
