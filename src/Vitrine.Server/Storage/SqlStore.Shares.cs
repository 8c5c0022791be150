using System.Data.Common;

namespace Vitrine.Server.Storage;

/// <summary>The shares' pages and their mail outbox, on either store.</summary>
internal abstract partial class SqlStore
{
    private const string BasketColumns =
        "s.token, s.received, s.user_id, s.client, s.mail, s.tel, s.idsend, m.accepted FROM shares s LEFT JOIN share_mails m ON m.token = s.token";

    /// <summary>What keeps a claimed row from a concurrent claim by another server, after the claim's selection.</summary>
    protected virtual string ClaimLock => "";

    public Task<SharedBasket?> ShareAsync(string token) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        var rows = await ReadAsync(connection, $"SELECT {BasketColumns} WHERE s.token = @token", MapBasket, ("@token", token));
        return rows.FirstOrDefault();
    });

    public Task<IReadOnlyList<ClaimedMail>> ClaimMailsAsync(DateTimeOffset now, TimeSpan lease, int max) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        var claimed = await ReadAsync(connection,
            "UPDATE share_mails SET lease_until = @until WHERE id IN (SELECT id FROM share_mails " +
            "WHERE accepted IS NULL AND failed IS NULL AND (due IS NULL OR due <= @now) AND (lease_until IS NULL OR lease_until <= @now) " +
            $"ORDER BY id LIMIT @max{ClaimLock}) RETURNING id, attempts, token",
            r => (Id: r.GetInt64(0), Attempts: r.GetInt32(1), Token: r.GetString(2)),
            ("@until", TimeValue(now + lease)), ("@now", TimeValue(now)), ("@max", max));
        var mails = new List<ClaimedMail>();
        foreach (var (id, attempts, token) in claimed.OrderBy(mail => mail.Id))
        {
            var share = (await ReadAsync(connection, $"SELECT {BasketColumns} WHERE s.token = @token", MapBasket, ("@token", token))).Single();
            mails.Add(new ClaimedMail(id, attempts, share));
        }
        return (IReadOnlyList<ClaimedMail>)mails;
    });

    public Task MailAcceptedAsync(long id, DateTimeOffset at) =>
        UpdateMailAsync("accepted = @at, lease_until = NULL", id, ("@at", TimeValue(at)));

    public Task MailRetryAsync(long id, int attempts, DateTimeOffset due, string reason) =>
        UpdateMailAsync("attempts = @attempts, due = @due, reason = @reason, lease_until = NULL", id,
            ("@attempts", attempts), ("@due", TimeValue(due)), ("@reason", reason));

    public Task MailFailedAsync(long id, int attempts, DateTimeOffset at, string reason) =>
        UpdateMailAsync("attempts = @attempts, failed = @at, reason = @reason, lease_until = NULL", id,
            ("@attempts", attempts), ("@at", TimeValue(at)), ("@reason", reason));

    private Task UpdateMailAsync(string assignments, long id, params (string Name, object Value)[] values) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = $"UPDATE share_mails SET {assignments} WHERE id = @id";
        Add(command, "@id", id);
        foreach (var (name, value) in values) Add(command, name, value);
        await command.ExecuteNonQueryAsync();
        return true;
    });

    private SharedBasket MapBasket(DbDataReader r) =>
        new(r.GetString(0), new DateTimeOffset(ReadTime(r, 1), TimeSpan.Zero), r.GetString(2), r.GetString(3), r.GetString(4),
            r.GetString(5), r.GetString(6), r.IsDBNull(7) ? null : new DateTimeOffset(ReadTime(r, 7), TimeSpan.Zero));

    // Per share, newest first: its mail, its first opening by a person, and how many of its documents were downloaded.
    private Task<List<ShareTracking>> TrackedSharesAsync(DateRange range) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        return await ReadAsync(connection,
            "SELECT s.received, s.user_id, s.client, s.mail, s.idsend, s.uid, m.accepted, m.failed, m.reason, " +
            "(SELECT min(r.received) FROM share_requests r WHERE r.token = s.token AND r.opening = 1), " +
            $"(SELECT count(DISTINCT r.document) FROM share_requests r WHERE r.token = s.token AND r.kind = '{ShareRequest.File}' AND r.method = 'GET') " +
            "FROM shares s LEFT JOIN share_mails m ON m.token = s.token " +
            "WHERE s.received >= @from AND s.received < @to ORDER BY s.id DESC LIMIT @limit",
            r => new ShareTracking(TimeText(ReadTime(r, 0)), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
                NullableText(r, 5), NullableTime(r, 6), NullableTime(r, 7), NullableText(r, 8), NullableTime(r, 9), r.GetInt64(10)),
            [.. RangeParameters(range), ("@limit", Dashboard.SharesShown)]);
    });

    private string? NullableTime(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : TimeText(ReadTime(reader, column));

    private CountSource DeliveredCounts() =>
        new("share_mails", DayOf("accepted"), "count(*)", "accepted >= @from AND accepted < @to");

    private CountSource OpenedCounts() =>
        new("share_requests", DayOf("received"), "count(DISTINCT token)", "opening = 1 AND received >= @from AND received < @to");
}
