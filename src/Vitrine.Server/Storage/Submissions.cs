namespace Vitrine.Server.Storage;

/// <summary>
/// Something a client sent that is kept: its table, its columns besides the arrival time (a time among
/// them is a <see cref="DateTimeOffset"/>, kept as the store keeps times), and the column that makes a
/// resent one count once (null when every arrival is a new record).
/// </summary>
internal abstract record Submission(DateTimeOffset Received)
{
    public abstract string Table { get; }

    public abstract string? OnceColumn { get; }

    public abstract IReadOnlyList<(string Column, object? Value)> Values { get; }

    /// <summary>
    /// Whether the answer waits until the record is on the disk itself, where a store flushes its file
    /// apart from committing. A usage event is answered once committed: it is then in the system's
    /// hands and survives the server being killed, and it reaches the disk with the next flush.
    /// </summary>
    public virtual bool AnsweredOnceFlushed => true;

    /// <summary>What is inserted with it, in the same transaction, right after it.</summary>
    public virtual IEnumerable<Submission> Following => [];

    /// <summary>
    /// The row this submission belongs to (null: none): the row of Table whose Column holds this
    /// submission's value of that column, whose id goes into IdColumn instead of that value. It is inserted
    /// only when that row itself was: what follows a share is kept only when the share was new.
    /// </summary>
    public virtual (string Table, string Column, string IdColumn)? BelongsTo => null;
}

/// <summary>
/// A usage event. <see cref="Happened"/> is when the device says it happened (a device that kept it offline
/// sends it later), else its arrival: the day the dashboard counts it on. <see cref="Uid"/> makes a resent
/// event count once.
/// </summary>
internal sealed record UsageEvent(DateTimeOffset Received, string Mail, string Type, DateTimeOffset Happened, string? Uid)
    : Submission(Received)
{
    public UsageEvent(DateTimeOffset received, string mail, string type) : this(received, mail, type, received, null) { }

    public override string Table => "usage_events";

    public override string? OnceColumn => "uid";

    public override IReadOnlyList<(string Column, object? Value)> Values => [("mail", Mail), ("type", Type), ("quand", Happened), ("uid", Uid)];

    public override bool AnsweredOnceFlushed => false;
}

/// <summary>
/// A share basket sent to a customer; <see cref="Uid"/> makes a resent share count once. Its
/// <see cref="Token"/> names its page, and its mail is queued with it unless <see cref="QueuesMail"/> is false.
/// </summary>
internal sealed record Share(
    DateTimeOffset Received, string User, string Message, string Client, string Mail, string Tel, string IdSend, string? Uid,
    string Token, bool QueuesMail = true)
    : Submission(Received)
{
    public override string Table => "shares";

    public override string? OnceColumn => "uid";

    public override IReadOnlyList<(string Column, object? Value)> Values =>
        [("user_id", User), ("message", Message), ("client", Client), ("mail", Mail), ("tel", Tel), ("idsend", IdSend), ("uid", Uid),
         ("token", Token)];

    public override IEnumerable<Submission> Following => QueuesMail ? [new QueuedMail(Received, Token)] : [];
}

/// <summary>The mail of a share, waiting in the outbox for a sender; only a share recorded anew gets one.</summary>
internal sealed record QueuedMail(DateTimeOffset Received, string Token) : Submission(Received)
{
    public override string Table => "share_mails";

    public override string? OnceColumn => null;

    public override IReadOnlyList<(string Column, object? Value)> Values => [("token", Token)];

    public override (string Table, string Column, string IdColumn)? BelongsTo => ("shares", "token", "share_id");
}

/// <summary>
/// A request made of a share's page, a document or the page's beacon, kept as it came; <see cref="Opening"/>
/// says whether it counts as the customer opening the share.
/// </summary>
internal sealed record ShareRequest(
    DateTimeOffset Received, string Token, string Method, string Kind, int? Document, string UserAgent, bool Opening)
    : Submission(Received)
{
    public const string Page = "page";
    public const string File = "document";
    public const string Beacon = "balise";

    public override string Table => "share_requests";

    public override string? OnceColumn => null;

    public override IReadOnlyList<(string Column, object? Value)> Values =>
        [("token", Token), ("method", Method), ("kind", Kind), ("document", Document), ("user_agent", UserAgent), ("opening", Opening ? 1 : 0)];

    public override bool AnsweredOnceFlushed => false;
}

/// <summary>A questionnaire: its answers are kept as one JSON object of fields f1 to f42.</summary>
internal sealed record FormAnswers(DateTimeOffset Received, string User, string AnswersJson, string? Idu)
    : Submission(Received)
{
    public override string Table => "forms";

    public override string? OnceColumn => "idu";

    public override IReadOnlyList<(string Column, object? Value)> Values => [("user_id", User), ("answers", AnswersJson), ("idu", Idu)];
}
