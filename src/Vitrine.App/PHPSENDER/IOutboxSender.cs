namespace Vitrine.App;

/// <summary>
/// A script that sends through the <see cref="Outbox"/>: carried by a node of <see cref="Outbox.Senders"/>, it
/// registers its kind there. The outbox keeps, orders and retries the items; the kind alone knows where they
/// go and what their answers mean to the screen.
/// </summary>
public interface IOutboxSender
{
    OutboxKind OutboxKind { get; }
}
