using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace Vitrine.Server.Storage;

/// <summary>
/// A PostgreSQL database shared by any number of servers. Commits are synchronous (each answer waits
/// for its record on disk), the unique columns make a resent share or form count once across servers,
/// and the schema is created or brought up to date at start under a lock, so that servers starting
/// together do it once.
/// </summary>
internal sealed class PostgresStore : SqlStore
{
    // Any number, the same in every server: the advisory lock under which the schema changes.
    private const long SchemaLock = 0x5669_7472_696E_65;

    // Folds the events after the last one folded. The lock waits for the transactions inserting events and holds
    // back new ones (and other folds) until the fold commits: every event up to the highest id is committed, and
    // a later one gets a higher id, so the mark never passes an event not yet counted.
    private static string FoldTotals(string last) => "LOCK TABLE usage_events IN SHARE ROW EXCLUSIVE MODE;\n" +
        UsageTotals.FoldFromTable(UtcDay(EventTime), last);

    // The events one fold of the dashboard takes at most: recording waits for a few tens of milliseconds at a
    // time, however many events wait.
    private static readonly string FoldChunk = FoldTotals(
        "(SELECT least(max(id), (SELECT upto FROM usage_totals_folded) + 16384) FROM usage_events)");

    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE IF NOT EXISTS usage_events (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL,
            mail TEXT NOT NULL, type TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS shares (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL,
            user_id TEXT NOT NULL, message TEXT NOT NULL, client TEXT NOT NULL, mail TEXT NOT NULL,
            tel TEXT NOT NULL, idsend TEXT NOT NULL, uid TEXT UNIQUE);
        CREATE TABLE IF NOT EXISTS forms (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL,
            user_id TEXT NOT NULL, answers TEXT NOT NULL, idu TEXT UNIQUE);
        CREATE INDEX IF NOT EXISTS usage_events_received ON usage_events (received) INCLUDE (type, mail);
        CREATE INDEX IF NOT EXISTS shares_received ON shares (received);
        CREATE INDEX IF NOT EXISTS forms_received ON forms (received);
        """,
        // When an event happened, as the device says (it may have kept it offline), and its id, which makes
        // a resent event count once; the dashboard reads events by the moment they happened.
        $"""
        ALTER TABLE usage_events ADD COLUMN IF NOT EXISTS quand TIMESTAMPTZ, ADD COLUMN IF NOT EXISTS uid TEXT UNIQUE;
        CREATE INDEX IF NOT EXISTS usage_events_happened ON usage_events (({EventTime})) INCLUDE (type, mail);
        DROP INDEX IF EXISTS usage_events_received;
        """,
        // The catalogue files' hashes, by name, with the length and modification time they hold for.
        """
        CREATE TABLE IF NOT EXISTS file_hashes (
            name TEXT PRIMARY KEY, length BIGINT NOT NULL, modified BIGINT NOT NULL, sha256 TEXT NOT NULL);
        """,
        // A share's page token and what became of its mail; the mails waiting to be sent; the requests made of
        // the shares' pages.
        """
        ALTER TABLE shares ADD COLUMN IF NOT EXISTS token TEXT UNIQUE;
        ALTER TABLE shares ADD COLUMN IF NOT EXISTS mail_accepted TIMESTAMPTZ;
        ALTER TABLE shares ADD COLUMN IF NOT EXISTS mail_failed TIMESTAMPTZ;
        ALTER TABLE shares ADD COLUMN IF NOT EXISTS mail_reason TEXT;
        ALTER TABLE shares ADD COLUMN IF NOT EXISTS mail_attempts INTEGER;
        CREATE TABLE IF NOT EXISTS share_mails (
            share_id BIGINT PRIMARY KEY, received TIMESTAMPTZ NOT NULL, attempts INTEGER NOT NULL DEFAULT 0, due TIMESTAMPTZ,
            lease_until TIMESTAMPTZ, reason TEXT);
        CREATE TABLE IF NOT EXISTS share_requests (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL, token TEXT NOT NULL,
            method TEXT NOT NULL, kind TEXT NOT NULL, document INTEGER, user_agent TEXT NOT NULL, opening INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS share_requests_token ON share_requests (token);
        CREATE INDEX IF NOT EXISTS share_requests_received ON share_requests (received);
        """,
        // Totals a day by type and by mail, which the dashboard reads instead of grouping a month of events (the
        // events' time index served nothing else); the events already kept are folded into them here, once.
        $"""
        CREATE TABLE IF NOT EXISTS usage_day_types (day TEXT NOT NULL, type TEXT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (day, type));
        CREATE TABLE IF NOT EXISTS usage_day_mails (day TEXT NOT NULL, mail TEXT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (day, mail));
        CREATE TABLE IF NOT EXISTS usage_totals_folded (upto BIGINT NOT NULL);
        INSERT INTO usage_totals_folded SELECT 0 WHERE NOT EXISTS (SELECT FROM usage_totals_folded);
        DROP INDEX IF EXISTS usage_events_happened;
        {FoldTotals(UsageTotals.LastEvent)}
        """,
    ];

    // The dashboard counts the events not yet folded from the table, by their ids: up to this many, it does so
    // rather than hold back recording for a fold.
    private const long FoldEvery = 4096;

    // A batch's usage events in one statement, each column passed as an array: one row sent and planned for
    // all of them, and the same prepared statement whatever their number.
    private const string InsertEvents =
        "INSERT INTO usage_events (received, mail, type, quand, uid) " +
        "SELECT * FROM unnest(@received, @mail, @type, @quand, @uid) ON CONFLICT (uid) DO NOTHING";

    private readonly NpgsqlDataSource dataSource;

    // Commits in flight at once, each of what waited when its writer was free: the server flushes its log
    // for several of them together, and a commit under way does not hold back the next batch. More writers
    // would split the same records into more, smaller commits, each costing both sides a round of work.
    private const int Writers = 4;

    private PostgresStore(NpgsqlDataSource dataSource) : base(Writers) => this.dataSource = dataSource;

    /// <summary>Connects and prepares the schema; a connection string that does not parse or a database that
    /// cannot be reached is a <see cref="StoreUnavailableException"/> with a message for the operator.</summary>
    public static async Task<PostgresStore> OpenAsync(string connectionString)
    {
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException error)
        {
            throw new StoreUnavailableException("Chaîne de connexion PostgreSQL invalide : " + error.Message, error);
        }
        settings.Options = ((settings.Options ?? "") + " -c synchronous_commit=on").Trim();
        settings.ApplicationName ??= "vitrine-server";
        // The few statements the server repeats are prepared once per connection instead of planned each time.
        if (settings.MaxAutoPrepare == 0) settings.MaxAutoPrepare = 16;
        // A connection back in the pool is not reset: the server leaves no state on its sessions (its one lock is
        // a transaction's), and resetting one would run several more statements with every batch.
        settings.NoResetOnClose = true;
        var store = new PostgresStore(NpgsqlDataSource.Create(settings));
        try
        {
            await store.Guarded(async () =>
            {
                await store.MigrateAsync();
                return true;
            });
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
        return store;
    }

    protected override async Task<DbConnection> OpenAsync() => await dataSource.OpenConnectionAsync();

    /// <summary>The statements of a batch travel with one synchronisation point, so the server runs them as one
    /// transaction: all or none, committed (and on disk) before it answers.</summary>
    protected override bool BatchIsOneTransaction => true;

    protected override IEnumerable<DbBatchCommand> Statements(DbBatch statements, IReadOnlyList<Submission> batch)
    {
        var events = batch.OfType<UsageEvent>().ToList();
        if (events.Count > 0) yield return EventsStatement(events);
        foreach (var submission in batch)
            if (submission is not UsageEvent) yield return Statement(statements, submission);
    }

    private static NpgsqlBatchCommand EventsStatement(List<UsageEvent> events) => new(InsertEvents)
    {
        Parameters =
        {
            new NpgsqlParameter<DateTime[]>("received", [.. events.Select(usage => usage.Received.UtcDateTime)]),
            new NpgsqlParameter<string[]>("mail", [.. events.Select(usage => usage.Mail)]),
            new NpgsqlParameter<string[]>("type", [.. events.Select(usage => usage.Type)]),
            new NpgsqlParameter<DateTime[]>("quand", [.. events.Select(usage => usage.Happened.UtcDateTime)]),
            new NpgsqlParameter<string?[]>("uid", [.. events.Select(usage => usage.Uid)]),
        },
    };

    protected override object TimeValue(DateTimeOffset at) => at.UtcDateTime;

    protected override DateTime ReadTime(DbDataReader reader, int column) => reader.GetFieldValue<DateTime>(column);

    protected override string DayOf(string column) => UtcDay(column);

    private static string UtcDay(string column) => $"to_char({column} AT TIME ZONE 'UTC', 'YYYY-MM-DD')";

    protected override void ForgetConnections() => dataSource.Clear();

    protected override Task FoldTotalsAsync() => Guarded(async () =>
    {
        await using var connection = await dataSource.OpenConnectionAsync();
        await using var unfolded = new NpgsqlCommand(
            "SELECT coalesce((SELECT max(id) FROM usage_events), 0) - (SELECT upto FROM usage_totals_folded)", connection);
        while ((long)(await unfolded.ExecuteScalarAsync())! >= FoldEvery)
        {
            await using var transaction = await connection.BeginTransactionAsync();
            await ExecuteAsync(connection, FoldChunk);
            await transaction.CommitAsync();
        }
        return true;
    });

    // Rows another server's sender holds are passed over, not waited for.
    protected override string ClaimLock => " FOR UPDATE SKIP LOCKED";

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await dataSource.DisposeAsync();
    }

    private async Task MigrateAsync()
    {
        await using var connection = await dataSource.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await ExecuteAsync(connection, $"SELECT pg_advisory_xact_lock({SchemaLock})");
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS vitrine_schema (version INTEGER NOT NULL)");
        await using var read = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM vitrine_schema", connection);
        var done = Convert.ToInt32(await read.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        for (var step = done; step < Migrations.Length; step++) await ExecuteAsync(connection, Migrations[step]);
        if (done < Migrations.Length)
        {
            await ExecuteAsync(connection, "DELETE FROM vitrine_schema");
            await ExecuteAsync(connection, $"INSERT INTO vitrine_schema VALUES ({Migrations.Length})");
        }
        await transaction.CommitAsync();
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
