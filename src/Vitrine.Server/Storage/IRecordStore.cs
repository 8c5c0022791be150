namespace Vitrine.Server.Storage;

/// <summary>
/// Where what clients send is kept. Every store gives the same guarantees: a record is committed before
/// <see cref="SaveAsync"/> completes (a share or form also on the disk itself, see
/// <see cref="Submission.AnsweredOnceFlushed"/>), and a share or form resent with the same uid or idu is kept once,
/// even when several servers share the store. Failures to reach it are <see cref="StoreUnavailableException"/>.
/// </summary>
internal interface IRecordStore : IAsyncDisposable
{
    Task SaveAsync(Submission submission);

    /// <summary>Completes once the store has answered a query (the readiness check); fails as the other calls do.</summary>
    Task PingAsync(CancellationToken ct);

    Task<RecordPage<EventRow>> EventsAsync(int page, int size);

    Task<RecordPage<ShareRow>> SharesAsync(int page, int size);

    Task<RecordPage<FormRow>> FormsAsync(int page, int size);

    Task<Dashboard> DashboardAsync(DateRange range);

    /// <summary>Every file hash kept, read once at start.</summary>
    Task<IReadOnlyList<StoredFileHash>> FileHashesAsync();

    /// <summary>Keeps <paramref name="saved"/> (replacing a name's earlier hash) and drops the hashes of
    /// <paramref name="forgotten"/> names, in one transaction.</summary>
    Task UpdateFileHashesAsync(IReadOnlyCollection<StoredFileHash> saved, IReadOnlyCollection<string> forgotten);
    /// <summary>The share of that page token, or null.</summary>
    Task<SharedBasket?> ShareAsync(string token);

    /// <summary>
    /// Takes up to <paramref name="max"/> mails that are due and that no sender holds, each held until
    /// <paramref name="now"/> plus <paramref name="lease"/>, in one statement: two servers never take the same one
    /// while its lease lasts, and a sender that dies lets it go when the lease ends.
    /// </summary>
    Task<IReadOnlyList<ClaimedMail>> ClaimMailsAsync(DateTimeOffset now, TimeSpan lease, int max);

    Task MailAcceptedAsync(long shareId, DateTimeOffset at);

    /// <summary>A temporary failure: tried again from <paramref name="due"/> on.</summary>
    Task MailRetryAsync(long shareId, int attempts, DateTimeOffset due, string reason);

    Task MailFailedAsync(long shareId, int attempts, DateTimeOffset at, string reason);
}
