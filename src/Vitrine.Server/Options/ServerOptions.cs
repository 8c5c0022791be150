namespace Vitrine.Server.Options;

/// <summary>How to start a catalogue server: what it serves, where it records, where it listens.</summary>
public sealed record ServerOptions(string ContentDir, string DbPath)
{
    /// <summary>The setting Postgres:ConnectionString; when set, records go to that PostgreSQL database
    /// instead of the SQLite file at <see cref="DbPath"/>.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>The loopback port to listen on; 0 takes a free one. Ignored when <see cref="Urls"/> is set.</summary>
    public int Port { get; init; }

    /// <summary>Addresses to listen on, separated by ";" (the program's --urls); null: loopback and <see cref="Port"/>.</summary>
    public string? Urls { get; init; }

    /// <summary>The setting Sqlite:EventsWaitForDisk: on the SQLite file, a usage event is answered once it is
    /// on disk, like a share or a form, instead of at its commit (PostgreSQL always waits for its disk).</summary>
    public bool EventsWaitForDisk { get; init; }

    /// <summary>The setting Admin:Token; without it the admin paths do not exist.</summary>
    public string? AdminToken { get; init; }

    /// <summary>The setting KnownProxies: the reverse proxies (addresses or networks, separated by ";") whose
    /// X-Forwarded-For and X-Forwarded-Proto are believed; null: those headers are ignored.</summary>
    public string? KnownProxies { get; init; }

    /// <summary>Serve a data version computed from the content instead of ver.xml's first value.</summary>
    public bool AutoVersion { get; init; }

    /// <summary>One log line a request (the setting Log:Requests): off by default, it costs a busy server a
    /// sixth of its time and writes gigabytes a day.</summary>
    public bool LogRequests { get; init; }

    /// <summary>The setting Log:Format: how the console log is written, <see cref="LogFormats"/>; null: "systemd"
    /// when systemd runs the server (the journal keeps the level), else "simple".</summary>
    public string? LogFormat { get; init; }

    /// <summary>Single-line text, one JSON object a line, or the journal's text with its level prefix.</summary>
    public static readonly string[] LogFormats = ["simple", "json", "systemd"];

    /// <summary>Lowest level logged; Warning keeps an embedding program quiet.</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Information;

    /// <summary>A further log destination beside the console (a test reads what the server logged).</summary>
    public ILoggerProvider? ExtraLogger { get; init; }

    /// <summary>The setting Files:HashWaitSeconds: how long a file list waits for the hashes it lacks (files
    /// new or changed since they were hashed) before it answers without them.</summary>
    public TimeSpan HashWait { get; init; } = DefaultHashWait;

    public static readonly TimeSpan DefaultHashWait = TimeSpan.FromSeconds(5);

    /// <summary>The customers' mails and the share pages.</summary>
    public MailOptions Mail { get; init; } = new();

    /// <summary>The clock of sessions, dashboard ranges, <see cref="HashWait"/>, the mails' retries and leases and
    /// the share pages' rules; a test may set its own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Test hook awaited before each request is handled, so that a test can hold or order answers.</summary>
    public Func<HttpContext, Task>? BeforeResponse { get; init; }

    /// <summary>Test hook awaited before a file is hashed (with its name), so that a test can hold the hashing.</summary>
    public Func<string, Task>? BeforeHashing { get; init; }
}
