using MimeKit;
using Vitrine.Server.Content;
using Vitrine.Server.Options;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Sharing;

/// <summary>
/// Delivers the mails of the outbox. It takes the due mails in small batches under a lease (see
/// <see cref="IRecordStore.ClaimMailsAsync"/>), so that servers sharing a database send each mail once;
/// a server killed between taking a mail and sending it lets the lease run out and another sender takes
/// it, so a mail may go twice but never zero times. A temporary failure (a 4xx reply, a connection that
/// fails) is tried again after a delay that doubles each time, up to a limit; a permanent 5xx refusal, or
/// the limit, marks the mail failed with its reason. It looks at the outbox when this server records a
/// share and at a steady pace for the rest.
/// </summary>
internal sealed partial class ShareMailSender(
    IRecordStore store, OutboxSignal signal, IMailDelivery delivery, MailOptions options, ShareLinks links, CatalogueDocuments catalogue,
    ContentFolder content, TimeProvider clock, IHostApplicationLifetime lifetime, ILogger<ShareMailSender> logger) : BackgroundService
{
    private const int BatchSize = 50;

    private bool storeAway;

    private readonly MailboxAddress from = MailboxAddress.TryParse(options.From ?? "", out var address)
        ? address
        : throw new ArgumentException($"Réglage Mail:From manquant ou invalide : « {options.From} » (Nom <adresse>).");

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        // Once the server listens: a mail's link may name the address it listens on.
        if (!await Started(stopping)) return;
        while (!stopping.IsCancellationRequested)
        {
            IReadOnlyList<ClaimedMail> mails = [];
            try
            {
                mails = await store.ClaimMailsAsync(clock.GetUtcNow(), options.Lease, BatchSize);
                storeAway = false;
                if (mails.Count > 0) await DeliverAsync(mails, stopping);
            }
            catch (StoreUnavailableException error)
            {
                // Once an outage: the sender looks again at every poll, and would say it every time.
                if (!storeAway) LogStoreAway(error.Message);
                storeAway = true;
            }
            catch (Exception error) when (!stopping.IsCancellationRequested)
            {
                // A fault of ours must not stop the server: the mails in hand are taken again when their lease ends.
                LogFault(error);
            }
            if (mails.Count < BatchSize) await WaitAsync(stopping);
        }
    }

    private async Task<bool> Started(CancellationToken stopping)
    {
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var onStart = lifetime.ApplicationStarted.Register(() => started.TrySetResult());
        using var onStop = stopping.Register(() => started.TrySetCanceled());
        try
        {
            await started.Task;
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private async Task WaitAsync(CancellationToken stopping)
    {
        try
        {
            await signal.WaitAsync(options.PollInterval, stopping);
        }
        catch (OperationCanceledException)
        {
        }
    }

    // One connection serves the batch; after an error the next mail opens a new one.
    private async Task DeliverAsync(IReadOnlyList<ClaimedMail> mails, CancellationToken stopping)
    {
        IMailConnection? connection = null;
        try
        {
            foreach (var mail in mails)
            {
                if (stopping.IsCancellationRequested) return;
                var message = Compose(mail.Share);
                if (message is null)
                {
                    await store.MailFailedAsync(mail.ShareId, mail.Attempts + 1, clock.GetUtcNow(), "Adresse du client invalide.");
                    continue;
                }
                try
                {
                    connection ??= await delivery.ConnectAsync(stopping);
                    await connection.SendAsync(message, stopping);
                    await store.MailAcceptedAsync(mail.ShareId, clock.GetUtcNow());
                }
                catch (Exception error) when (!stopping.IsCancellationRequested && error is not StoreUnavailableException)
                {
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                    await FailedAsync(mail, error);
                }
            }
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    private MimeMessage? Compose(SharedBasket share) => ShareMail.Compose(
        share, catalogue.User(share.User), SharedDocument.Of(share, catalogue, content), links.Page(share.Token),
        share.Received.AddDays(options.ValidDays), from);

    private async Task FailedAsync(ClaimedMail mail, Exception error)
    {
        var attempts = mail.Attempts + 1;
        var reason = MailFailures.Reason(error);
        var now = clock.GetUtcNow();
        LogFailure(mail.ShareId, attempts, reason);
        if (MailFailures.IsPermanent(error) || attempts >= options.MaxAttempts)
            await store.MailFailedAsync(mail.ShareId, attempts, now, reason);
        else
            await store.MailRetryAsync(mail.ShareId, attempts, now + options.RetryDelay * Math.Pow(2, attempts - 1), reason);
    }

    [LoggerMessage(EventId = 10, Level = LogLevel.Warning, Message = "Mail du partage {Share}, essai {Attempt} : {Reason}")]
    private partial void LogFailure(long share, int attempt, string reason);

    [LoggerMessage(EventId = 12, Level = LogLevel.Error, Message = "Envoi des mails interrompu")]
    private partial void LogFault(Exception error);

    [LoggerMessage(EventId = 11, Level = LogLevel.Warning, Message = "Envoi des mails suspendu : {Reason}")]
    private partial void LogStoreAway(string reason);
}
