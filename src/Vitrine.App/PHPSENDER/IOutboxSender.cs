namespace Vitrine.App;

/// <summary>
/// A kind of request the <see cref="Outbox"/> keeps, and the script that sends it: the outbox keeps, orders
/// and retries items, the sender alone knows where an item goes and what its answer means to the screen.
/// </summary>
public interface IOutboxSender
{
    /// <summary>The kind its items carry ("share", "form", "event"), also the end of their file names.</summary>
    string Kind { get; }

    /// <summary>Whether the top bar counts its waiting items (the user's own sends, not the usage events).</summary>
    bool Shown { get; }

    /// <summary>How many of its items may wait; past it the oldest are dropped.</summary>
    int MaxWaiting { get; }

    /// <summary>One try: the answer's HTTP status, 0 when no answer came.</summary>
    Task<int> Send(OutboxItem item);

    /// <summary>An item that waited has been answered at a later try: sent, or refused with that status.</summary>
    void AnsweredLater(OutboxItem item, SendOutcome outcome, int status);
}
