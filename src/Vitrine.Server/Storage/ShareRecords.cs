namespace Vitrine.Server.Storage;

/// <summary>A recorded share as its page and its mail need it; <see cref="Sent"/> is when its mail was accepted.</summary>
internal sealed record SharedBasket(
    string Token, DateTimeOffset Received, string User, string Client, string Mail, string Tel, string IdSend, DateTimeOffset? Sent)
{
    /// <summary>The catalogue ids of the share, in the order the basket held them.</summary>
    public IReadOnlyList<string> Ids => IdSend.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>The mail of a share, which a sender has claimed until its lease ends; <see cref="Attempts"/> failed before.</summary>
internal sealed record ClaimedMail(long ShareId, int Attempts, SharedBasket Share);

/// <summary>A share on the dashboard: what became of its mail and what the customer did with it.</summary>
internal sealed record ShareTracking(
    string Received, string User, string Client, string Mail, string IdSend, string? Uid,
    string? Delivered, string? Failed, string? Reason, string? Opened, long Downloads);
