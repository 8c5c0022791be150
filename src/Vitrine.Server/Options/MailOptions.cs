namespace Vitrine.Server.Options;

/// <summary>How the SMTP connection is secured: none, STARTTLS after connecting, or TLS from the start.</summary>
public enum SmtpSecurity
{
    None,
    StartTls,
    Tls,
}

/// <summary>
/// How a share's mail reaches the customer: over SMTP when <see cref="SmtpHost"/> is set, else written as
/// a .eml file into <see cref="PickupDirectory"/>; with neither, mails wait in the outbox.
/// </summary>
public sealed record MailOptions
{
    /// <summary>Mail:Enabled: false records shares without mailing them (an organisation that tells its customers by other means).</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Mail:Smtp:Host.</summary>
    public string? SmtpHost { get; init; }

    /// <summary>Mail:Smtp:Port; 0: the usual port of <see cref="Security"/> (25, 587 or 465).</summary>
    public int SmtpPort { get; init; }

    /// <summary>Mail:Smtp:Security.</summary>
    public SmtpSecurity Security { get; init; } = SmtpSecurity.StartTls;

    /// <summary>Mail:Smtp:User; without it the server does not authenticate.</summary>
    public string? User { get; init; }

    /// <summary>Mail:Smtp:Password, from the environment or the file named by Mail:Smtp:PasswordFile; never logged.</summary>
    public string? Password { get; init; }

    /// <summary>Mail:From: the organisation's address, as "Name &lt;address&gt;" or a bare address.</summary>
    public string? From { get; init; }

    /// <summary>Mail:PickupDirectory: where mails are written as .eml files when no SMTP host is set.</summary>
    public string? PickupDirectory { get; init; }

    /// <summary>Share:LinkBase: the public address of the share pages; null: the address the server listens on.</summary>
    public Uri? LinkBase { get; init; }

    /// <summary>Share:ValidDays: how long a share's page and documents stay available.</summary>
    public int ValidDays { get; init; } = 30;

    /// <summary>Mail:RetrySeconds: the wait after a first temporary failure, doubled after each further one.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Mail:MaxAttempts: failures after which a mail is given up.</summary>
    public int MaxAttempts { get; init; } = 8;

    /// <summary>Mail:LeaseSeconds: how long a sender holds the mails it took; a sender that dies lets them go then.</summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Mail:PollSeconds: how often the outbox is looked at for mails queued by other servers or due again.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Whether mails are sent at all: an SMTP host or a pickup folder is set.</summary>
    public bool Sends => Enabled && (SmtpHost is { Length: > 0 } || PickupDirectory is { Length: > 0 });
}
