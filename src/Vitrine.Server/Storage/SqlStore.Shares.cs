/*
 * Looks up shares by token, hands out waiting mails under a lease, and records how each mail
 * ended. A sender calls ClaimMailsAsync, then reports with MailAcceptedAsync, MailRetryAsync or
 * MailFailedAsync, which all go through UpdateMailAsync. A mail claimed but never reported stays
 * in share_mails and can be claimed again once its lease has run out. The remaining queries feed
 * the dashboard assembled by DashboardAsync.
 */
using System.Data.Common;

namespace Vitrine.Server.Storage;

/// <summary>
/// The shares' pages and their mail outbox, on either store. The outbox holds the mails that wait: once a
/// mail is accepted or given up, what became of it is written on its share and it leaves the outbox, in one
/// transaction, so that the outbox stays as small as the mails in hand.
/// </summary>
internal abstract partial class SqlStore
{
    /// <summary>
    /// The order is the one MapBasket reads by index, so change both together. The FROM clause is
    /// included, so callers append only their WHERE on alias s.
    /// </summary>
    private const string BasketColumns = "s.token, s.received, s.user_id, s.client, s.mail, s.tel, s.idsend, s.mail_accepted FROM shares s";

    /// <summary>What keeps a claimed row from a concurrent claim by another server, after the claim's selection.</summary>
    protected virtual string ClaimLock => "";

    public Task<SharedBasket?> ShareAsync(string token) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        var rows = await ReadAsync(connection, $"SELECT {BasketColumns} WHERE s.token = @token", MapBasket, ("@token", token));
        return rows.FirstOrDefault();
    });

    /// <summary>
    /// Selecting and leasing happen in one UPDATE, whose RETURNING gives the rows taken. A null due
    /// or lease_until does not hold a mail back. With now 12:00 and a lease of 5 minutes,
    /// lease_until is 12:05: a claim at 12:03 passes over the mail, one at 12:05 takes it again.
    /// Claiming leaves attempts unchanged.
    /// </summary>
    public Task<IReadOnlyList<ClaimedMail>> ClaimMailsAsync(DateTimeOffset now, TimeSpan lease, int max) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        var claimed = await ReadAsync(connection,
            "UPDATE share_mails SET lease_until = @until WHERE share_id IN (SELECT share_id FROM share_mails " +
            "WHERE (due IS NULL OR due <= @now) AND (lease_until IS NULL OR lease_until <= @now) " +
            $"ORDER BY share_id LIMIT @max{ClaimLock}) RETURNING share_id, attempts",
            r => (Id: r.GetInt64(0), Attempts: r.GetInt32(1)),
            ("@until", TimeValue(now + lease)), ("@now", TimeValue(now)), ("@max", max));
        var mails = new List<ClaimedMail>();
        // RETURNING promises no row order, whatever the inner ORDER BY says, so the mails are
        // sorted again by share id.
        foreach (var (id, attempts) in claimed.OrderBy(mail => mail.Id))
        {
            // Single throws if the share's row is missing; by then the leases are already taken,
            // and the mails claimed with it wait until those expire.
            var share = (await ReadAsync(connection, $"SELECT {BasketColumns} WHERE s.id = @id", MapBasket, ("@id", id))).Single();
            mails.Add(new ClaimedMail(id, attempts, share));
        }
        return (IReadOnlyList<ClaimedMail>)mails;
    });

    /// <summary>
    /// The share copies attempts and reason from the outbox row, so this update must run before the
    /// delete; in the other order both would become NULL. A mail accepted at first try records 0
    /// attempts, since the column counts earlier failures.
    /// </summary>
    public Task MailAcceptedAsync(long shareId, DateTimeOffset at) => UpdateMailAsync(shareId,
        ("UPDATE shares SET mail_accepted = @at, (mail_attempts, mail_reason) = (SELECT attempts, reason FROM share_mails WHERE share_id = @id) " +
            "WHERE id = @id",
            [("@at", TimeValue(at))]),
        ("DELETE FROM share_mails WHERE share_id = @id", []));

    /// <summary>
    /// Stores attempts as given, not as an increment. Clearing the lease leaves due alone to decide
    /// when the mail can be claimed again.
    /// </summary>
    public Task MailRetryAsync(long shareId, int attempts, DateTimeOffset due, string reason) => UpdateMailAsync(shareId,
        ("UPDATE share_mails SET attempts = @attempts, due = @due, reason = @reason, lease_until = NULL WHERE share_id = @id",
            [("@attempts", attempts), ("@due", TimeValue(due)), ("@reason", reason)]));

    /// <summary>
    /// Attempts and reason come from the caller, not the outbox row, which does not yet hold this
    /// last failure.
    /// </summary>
    public Task MailFailedAsync(long shareId, int attempts, DateTimeOffset at, string reason) => UpdateMailAsync(shareId,
        ("UPDATE shares SET mail_failed = @at, mail_reason = @reason, mail_attempts = @attempts WHERE id = @id",
            [("@at", TimeValue(at)), ("@reason", reason), ("@attempts", attempts)]),
        ("DELETE FROM share_mails WHERE share_id = @id", []));

    // The statements of one change of a mail, in one transaction.
    private Task<bool> UpdateMailAsync(long shareId, params (string Sql, (string Name, object Value)[] Values)[] statements) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var (sql, values) in statements)
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            Add(command, "@id", shareId);
            foreach (var (name, value) in values) Add(command, name, value);
            await command.ExecuteNonQueryAsync();
        }
        // An exception before this point disposes the transaction uncommitted, so a share is never
        // marked while its mail stays in the outbox.
        await transaction.CommitAsync();
        return true;
    });

    /// <summary>
    /// Stored times are UTC, hence the zero offset. A null mail_accepted becomes a null Sent.
    /// </summary>
    private SharedBasket MapBasket(DbDataReader r) =>
        new(r.GetString(0), new DateTimeOffset(ReadTime(r, 1), TimeSpan.Zero), r.GetString(2), r.GetString(3), r.GetString(4),
            r.GetString(5), r.GetString(6), r.IsDBNull(7) ? null : new DateTimeOffset(ReadTime(r, 7), TimeSpan.Zero));

    // Per share, newest first: its mail, its first opening by a person, and how many of its documents were downloaded.
    private Task<List<ShareTracking>> TrackedSharesAsync(DateRange range) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        // The range filters shares by arrival, but their openings and downloads count whenever
        // they happened. Downloads are distinct documents: two GETs of document 3 and one of
        // document 5 give 2. A share without requests gets a null opening and 0 downloads.
        return await ReadAsync(connection,
            "SELECT s.received, s.user_id, s.client, s.mail, s.idsend, s.uid, s.mail_accepted, s.mail_failed, s.mail_reason, " +
            "(SELECT min(r.received) FROM share_requests r WHERE r.token = s.token AND r.opening = 1), " +
            $"(SELECT count(DISTINCT r.document) FROM share_requests r WHERE r.token = s.token AND r.kind = '{ShareRequest.File}' AND r.method = 'GET') " +
            "FROM shares s WHERE s.received >= @from AND s.received < @to ORDER BY s.id DESC LIMIT @limit",
            r => new ShareTracking(TimeText(ReadTime(r, 0)), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
                NullableText(r, 5), NullableTime(r, 6), NullableTime(r, 7), NullableText(r, 8), NullableTime(r, 9), r.GetInt64(10)),
            [.. RangeParameters(range), ("@limit", Dashboard.SharesShown)]);
    });

    private string? NullableTime(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : TimeText(ReadTime(reader, column));

    /// <summary>
    /// Counts on the day the mail was accepted, which may be later than the share's arrival; rows
    /// with a null mail_accepted fail the range test.
    /// </summary>
    private CountSource DeliveredCounts() =>
        new("shares", DayOf("mail_accepted"), "count(*)", "mail_accepted >= @from AND mail_accepted < @to");

    /// <summary>
    /// PerDayAsync groups by day, so several openings of one token on the same day count once,
    /// while openings on two days count on both.
    /// </summary>
    private CountSource OpenedCounts() =>
        new("share_requests", DayOf("received"), "count(DISTINCT token)", "opening = 1 AND received >= @from AND received < @to");
}
