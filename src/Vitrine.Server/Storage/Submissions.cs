using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>Something a client sent that is kept: each kind knows its own insert.</summary>
internal abstract record Submission(DateTimeOffset Received)
{
    public abstract string InsertSql { get; }

    public abstract void Bind(SqliteParameterCollection parameters);

    protected string ReceivedText => Received.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'");
}

internal sealed record UsageEvent(DateTimeOffset Received, string Mail, string Type) : Submission(Received)
{
    public override string InsertSql =>
        "INSERT INTO usage_events (received, mail, type) VALUES ($received, $mail, $type)";

    public override void Bind(SqliteParameterCollection parameters)
    {
        parameters.AddWithValue("$received", ReceivedText);
        parameters.AddWithValue("$mail", Mail);
        parameters.AddWithValue("$type", Type);
    }
}

/// <summary>A share basket sent to a customer; <see cref="Uid"/> makes a resent share count once.</summary>
internal sealed record Share(
    DateTimeOffset Received, string User, string Message, string Client, string Mail, string Tel, string IdSend, string? Uid)
    : Submission(Received)
{
    public override string InsertSql =>
        "INSERT INTO shares (received, user_id, message, client, mail, tel, idsend, uid) " +
        "VALUES ($received, $user, $message, $client, $mail, $tel, $idsend, $uid) ON CONFLICT (uid) DO NOTHING";

    public override void Bind(SqliteParameterCollection parameters)
    {
        parameters.AddWithValue("$received", ReceivedText);
        parameters.AddWithValue("$user", User);
        parameters.AddWithValue("$message", Message);
        parameters.AddWithValue("$client", Client);
        parameters.AddWithValue("$mail", Mail);
        parameters.AddWithValue("$tel", Tel);
        parameters.AddWithValue("$idsend", IdSend);
        parameters.AddWithValue("$uid", (object?)Uid ?? DBNull.Value);
    }
}

/// <summary>A questionnaire: its answers are kept as one JSON object of fields f1 to f42.</summary>
internal sealed record FormAnswers(DateTimeOffset Received, string User, string AnswersJson, string? Idu)
    : Submission(Received)
{
    public override string InsertSql =>
        "INSERT INTO forms (received, user_id, answers, idu) VALUES ($received, $user, $answers, $idu) " +
        "ON CONFLICT (idu) DO NOTHING";

    public override void Bind(SqliteParameterCollection parameters)
    {
        parameters.AddWithValue("$received", ReceivedText);
        parameters.AddWithValue("$user", User);
        parameters.AddWithValue("$answers", AnswersJson);
        parameters.AddWithValue("$idu", (object?)Idu ?? DBNull.Value);
    }
}
