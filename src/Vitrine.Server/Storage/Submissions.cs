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

/// <summary>A share basket sent to a customer; <see cref="Uid"/> makes a resent share count once.</summary>
internal sealed record Share(
    DateTimeOffset Received, string User, string Message, string Client, string Mail, string Tel, string IdSend, string? Uid)
    : Submission(Received)
{
    public override string Table => "shares";

    public override string? OnceColumn => "uid";

    public override IReadOnlyList<(string Column, object? Value)> Values =>
        [("user_id", User), ("message", Message), ("client", Client), ("mail", Mail), ("tel", Tel), ("idsend", IdSend), ("uid", Uid)];
}

/// <summary>A questionnaire: its answers are kept as one JSON object of fields f1 to f42.</summary>
internal sealed record FormAnswers(DateTimeOffset Received, string User, string AnswersJson, string? Idu)
    : Submission(Received)
{
    public override string Table => "forms";

    public override string? OnceColumn => "idu";

    public override IReadOnlyList<(string Column, object? Value)> Values => [("user_id", User), ("answers", AnswersJson), ("idu", Idu)];
}
