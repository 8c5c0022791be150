using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>
/// The SQLite file's daily totals of usage events, by type and by mail, folded in by the writer every few
/// thousand events rather than on each insert, so that an insert touches one table. The events committed
/// since the last fold are tallied as they are inserted, and folding adds the tally instead of reading them
/// back; the events after the last fold are counted from the table by the dashboard meanwhile.
/// </summary>
internal sealed class SqliteTotals
{
    // The day an event is counted on (yyyy-MM-dd, UTC).
    private const string EventDay = "substr(" + SqlStore.EventTime + ", 1, 10)";

    private static readonly string FoldFromTable = UsageTotals.FoldFromTable(EventDay);

    // Events not yet folded are counted from the events themselves by the dashboard: a few thousand at most.
    private const int FoldEvery = 4096;

    private const string AddTypeTotal =
        "INSERT INTO usage_day_types (day, type, n) VALUES (@day, @key, @n) ON CONFLICT (day, type) DO UPDATE SET n = n + excluded.n";
    private const string AddMailTotal =
        "INSERT INTO usage_day_mails (day, mail, n) VALUES (@day, @key, @n) ON CONFLICT (day, mail) DO UPDATE SET n = n + excluded.n";

    // The events committed since the last fold (at start they are all folded), and those of the batch in
    // hand, added once it is committed.
    private readonly UsageTally unfolded = new();
    private readonly UsageTally inBatch = new();
    private bool foldedInBatch;

    /// <summary>Folds every event not yet folded, counting them from the table: at opening, the events put in
    /// the file by other means than this store.</summary>
    public static void FoldAll(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        SqliteStore.Execute(connection, FoldFromTable, transaction);
        transaction.Commit();
    }

    /// <summary>At the start of a batch's transaction: folds what is due.</summary>
    public void BeginBatch(SqliteTransaction transaction)
    {
        inBatch.Clear();
        foldedInBatch = unfolded.Count >= FoldEvery;
        if (foldedInBatch) Fold(transaction);
    }

    /// <summary>An event the batch inserted, on the day it is counted on.</summary>
    public void Inserted(string day, UsageEvent usage) => inBatch.Add(day, usage);

    /// <summary>The batch is committed; a batch that failed is forgotten by the next <see cref="BeginBatch"/>.</summary>
    public void Committed()
    {
        if (foldedInBatch) unfolded.Clear();
        unfolded.Add(inBatch);
    }

    // The tally is added unless the file holds other events (put there by other means than this store):
    // then they are all counted from the table.
    private void Fold(SqliteTransaction transaction)
    {
        var connection = transaction.Connection!;
        using var bounds = connection.CreateCommand();
        bounds.Transaction = transaction;
        bounds.CommandText = "SELECT (SELECT upto FROM usage_totals_folded), (SELECT max(id) FROM usage_events)";
        bool onlyOurs;
        using (var reader = bounds.ExecuteReader())
        {
            reader.Read();
            onlyOurs = !reader.IsDBNull(0) && !reader.IsDBNull(1) && reader.GetInt64(1) - reader.GetInt64(0) == unfolded.Count;
        }
        if (!onlyOurs)
        {
            SqliteStore.Execute(connection, FoldFromTable, transaction);
            return;
        }
        AddTotals(transaction, AddTypeTotal, unfolded.ByType.Select(total => (total.Key.Day, total.Key.Type, total.Value)));
        AddTotals(transaction, AddMailTotal, unfolded.ByMail.Select(total => (total.Key.Day, total.Key.Mail, total.Value)));
        SqliteStore.Execute(connection, "UPDATE usage_totals_folded SET upto = (SELECT max(id) FROM usage_events)", transaction);
    }

    private static void AddTotals(SqliteTransaction transaction, string sql, IEnumerable<(string Day, string Key, int N)> totals)
    {
        using var add = transaction.Connection!.CreateCommand();
        add.Transaction = transaction;
        add.CommandText = sql;
        var day = add.Parameters.Add("@day", SqliteType.Text);
        var key = add.Parameters.Add("@key", SqliteType.Text);
        var n = add.Parameters.Add("@n", SqliteType.Integer);
        foreach (var total in totals)
        {
            (day.Value, key.Value, n.Value) = total;
            add.ExecuteNonQuery();
        }
    }
}
