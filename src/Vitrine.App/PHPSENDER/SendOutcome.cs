namespace Vitrine.App;

/// <summary>What became of a share or a form handed to the server.</summary>
public enum SendOutcome
{
    /// <summary>The server answered with a status below 400.</summary>
    Sent,
    /// <summary>No answer, a time-out, 408, 429 or 5xx: kept in the outbox for a later try.</summary>
    Deferred,
    /// <summary>Any other 4xx: the server will never take it, so it is not kept.</summary>
    Refused,
    /// <summary>Not sent and could not be kept either (the data directory refused the file).</summary>
    NotKept,
}

public static class SendOutcomes
{
    /// <summary>The outcome of a POST by its status (0: no answer came).</summary>
    public static SendOutcome Of(int status) => status switch
    {
        > 0 and < 400 => SendOutcome.Sent,
        0 or 408 or 429 or >= 500 => SendOutcome.Deferred,
        _ => SendOutcome.Refused,
    };

    /// <summary>A new share or form identifier: 32 lower-case hexadecimal digits in groups 8-4-4-4-12.</summary>
    public static string NewId() => Guid.NewGuid().ToString("D");
}
