using System.Data.Common;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;

namespace Vitrine.Server.Storage;

/// <summary>
/// What the SQLite and PostgreSQL stores share: the same tables and queries over ADO.NET, the group
/// commit, and the mapping of rows. Each store supplies its connections and how it keeps arrival times.
/// </summary>
internal abstract partial class SqlStore : IRecordStore
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly GroupCommit writer;

    /// <param name="writers">How many transactions the store may have in flight at once.</param>
    /// <param name="flushedApart">Commits return before the disk has them, and <see cref="FlushAsync"/> makes
    /// them durable: the next batch is committed while the last ones are being flushed.</param>
    /// <param name="everyAnswerFlushed">With <paramref name="flushedApart"/>: usage events too are answered
    /// only once flushed, like shares and forms.</param>
    protected SqlStore(int writers, bool flushedApart = false, bool everyAnswerFlushed = false) =>
        writer = new GroupCommit(CommitAsync, writers, flushedApart ? FlushAsync : null, everyAnswerFlushed);

    /// <summary>An open connection for one unit of work; the caller disposes it.</summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>The arrival time as the store keeps it.</summary>
    protected abstract object TimeValue(DateTimeOffset at);

    /// <summary>The arrival time read back, as the admin pages show it (UTC, milliseconds).</summary>
    protected abstract DateTime ReadTime(DbDataReader reader, int column);

    /// <summary>SQL for the day (yyyy-MM-dd, UTC) of a time column.</summary>
    protected abstract string DayOf(string column);

    protected static string TimeText(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public Task SaveAsync(Submission submission) => writer.SaveAsync(submission);

    public Task<RecordPage<EventRow>> EventsAsync(int page, int size) =>
        PageAsync("usage_events", EventColumns, page, size, MapEvent);

    public Task<RecordPage<ShareRow>> SharesAsync(int page, int size) =>
        PageAsync("shares", ShareColumns, page, size, MapShare);

    public Task<RecordPage<FormRow>> FormsAsync(int page, int size) =>
        PageAsync("forms", FormColumns, page, size, MapForm);

    /// <summary>Each figure is its own aggregate query on its own connection, all at once.</summary>
    public async Task<Dashboard> DashboardAsync(DateRange range)
    {
        await FoldTotalsAsync();
        var events = PerDayAsync(UsageCounts("type"), range, excludeNonDocuments: true);
        var shares = PerDayAsync(RowCounts("shares"), range);
        var delivered = PerDayAsync(DeliveredCounts(), range);
        var opened = PerDayAsync(OpenedCounts(), range);
        var forms = PerDayAsync(RowCounts("forms"), range);
        var documents = CountsAsync("type", range, Dashboard.TopDocumentCount, excludeNonDocuments: true);
        var users = CountsAsync("mail", range, Dashboard.ActiveUserCount, excludeNonDocuments: false);
        var tracked = TrackedSharesAsync(range);
        var latestForms = LatestAsync("forms", FormColumns, range, MapForm);
        await Task.WhenAll(events, shares, delivered, opened, forms, documents, users, tracked, latestForms);
        return new Dashboard(range, events.Result, documents.Result, shares.Result, delivered.Result, opened.Result, forms.Result,
            users.Result, tracked.Result, latestForms.Result);
    }

    public virtual async ValueTask DisposeAsync() => await writer.DisposeAsync();

    private const string EventColumns = "id, received, mail, type";
    private const string ShareColumns = "id, received, user_id, message, client, mail, tel, idsend, uid";
    private const string FormColumns = "id, received, user_id, answers, idu";

    private EventRow MapEvent(DbDataReader r) =>
        new(r.GetInt64(0), TimeText(ReadTime(r, 1)), r.GetString(2), r.GetString(3));

    private ShareRow MapShare(DbDataReader r) =>
        new(r.GetInt64(0), TimeText(ReadTime(r, 1)), r.GetString(2), r.GetString(3), r.GetString(4),
            r.GetString(5), r.GetString(6), r.GetString(7), NullableText(r, 8));

    private FormRow MapForm(DbDataReader r) =>
        new(r.GetInt64(0), TimeText(ReadTime(r, 1)), r.GetString(2),
            JsonDocument.Parse(r.GetString(3)).RootElement.Clone(), NullableText(r, 4));

    private static string? NullableText(DbDataReader reader, int column) =>
        reader.IsDBNull(column) ? null : reader.GetString(column);

    /// <summary>Before the dashboard reads the daily totals: folds into them what a store does not fold as it records.</summary>
    protected virtual Task FoldTotalsAsync() => Task.CompletedTask;

    /// <summary>Makes every transaction committed so far durable, for a store whose commits do not wait for the disk.</summary>
    protected virtual Task FlushAsync() => Task.CompletedTask;

    /// <summary>The connection the group commit writes through; the store may keep it between batches.</summary>
    protected virtual Task<DbConnection> OpenWriterAsync() => OpenAsync();

    /// <summary>Done with the writer's connection after a batch, committed or <paramref name="failed"/>.</summary>
    protected virtual ValueTask ReleaseWriterAsync(DbConnection connection, bool failed) => connection.DisposeAsync();

    private Task<bool> CommitAsync(IReadOnlyList<Submission> batch) => Guarded(async () =>
    {
        var connection = await OpenWriterAsync();
        var failed = true;
        try
        {
            IReadOnlyList<Submission> rows = [.. batch.SelectMany(submission => submission.Following.Prepend(submission))];
            if (BatchIsOneTransaction) await InsertAsync(rows, connection, transaction: null);
            else
            {
                await using var transaction = await connection.BeginTransactionAsync();
                await InsertAsync(rows, connection, transaction);
                await transaction.CommitAsync();
            }
            failed = false;
        }
        finally
        {
            await ReleaseWriterAsync(connection, failed);
        }
        return true;
    });

    /// <summary>
    /// Whether a batch of statements sent without a transaction runs as one, committed at its end: one round
    /// trip a commit instead of two, where each waits for the disk.
    /// </summary>
    protected virtual bool BatchIsOneTransaction => false;

    /// <summary>Inserts a batch within its transaction (none: <see cref="BatchIsOneTransaction"/>). A server across the network gets it in one round trip.</summary>
    protected virtual async Task InsertAsync(IReadOnlyList<Submission> batch, DbConnection connection, DbTransaction? transaction)
    {
        await using var statements = connection.CreateBatch();
        statements.Transaction = transaction;
        foreach (var statement in Statements(statements, batch)) statements.BatchCommands.Add(statement);
        await statements.ExecuteNonQueryAsync();
    }

    /// <summary>The statements that insert a batch, in order: one a submission, unless the store inserts some together.</summary>
    protected virtual IEnumerable<DbBatchCommand> Statements(DbBatch statements, IReadOnlyList<Submission> batch) =>
        batch.Select(submission => Statement(statements, submission));

    /// <summary>The insert of one submission.</summary>
    protected DbBatchCommand Statement(DbBatch statements, Submission submission)
    {
        var statement = statements.CreateBatchCommand();
        statement.CommandText = InsertSql(submission);
        foreach (var (name, value) in Parameters(submission))
        {
            var parameter = statement.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            statement.Parameters.Add(parameter);
        }
        return statement;
    }

    /// <summary>The values of an insert, in the order of its parameters @p0, @p1...</summary>
    protected IEnumerable<(string Name, object? Value)> Parameters(Submission submission) =>
        submission.Values.Select((value, i) => ($"@p{i + 1}", Stored(value.Value))).Prepend(("@p0", TimeValue(submission.Received)));

    /// <summary>A submission's value as the store keeps it: a time in the store's form.</summary>
    protected object? Stored(object? value) => value is DateTimeOffset at ? TimeValue(at) : value;

    /// <summary>What selects the id of the row a submission belongs to, and nothing unless that row was inserted
    /// anew (see <see cref="Submission.BelongsTo"/>).</summary>
    protected virtual string NewRowId(string table, string column, string parameter) =>
        $"id FROM {table} WHERE {column} = {parameter}";

    // Table and column names are the submissions' own constants; every value is a parameter.
    protected string InsertSql(Submission submission)
    {
        var columns = submission.Values.Select(value => value.Column).Prepend("received").ToList();
        var parameters = string.Join(", ", Enumerable.Range(0, columns.Count).Select(i => $"@p{i}"));
        if (submission.BelongsTo is var (table, key, idColumn))
            return $"INSERT INTO {submission.Table} (received, {idColumn}) SELECT @p0, {NewRowId(table, key, $"@p{columns.IndexOf(key)}")}";
        var into = $"INSERT INTO {submission.Table} ({string.Join(", ", columns)})";
        var once = submission.OnceColumn is { } column ? $" ON CONFLICT ({column}) DO NOTHING" : "";
        return $"{into} VALUES ({parameters}){once}";
    }

    private Task<RecordPage<T>> PageAsync<T>(string table, string columns, int page, int size, Func<DbDataReader, T> map) =>
        Guarded(async () =>
        {
            await using var connection = await OpenAsync();
            var total = Convert.ToInt64(await ScalarAsync(connection, $"SELECT count(*) FROM {table}"), CultureInfo.InvariantCulture);
            var items = await ReadAsync(connection,
                $"SELECT {columns} FROM {table} ORDER BY id DESC LIMIT @limit OFFSET @offset", map,
                ("@limit", size), ("@offset", (long)(page - 1) * size));
            return new RecordPage<T>(page, size, total, items);
        });

    /// <summary>Where counts come from: a table, its day, what a row counts for, and the rows of the range.</summary>
    private sealed record CountSource(string From, string Day, string Count, string InRange);

    /// <summary>How usage events are counted by the day they happened and by <paramref name="column"/> (type or
    /// mail): from the daily totals and the events not yet folded into them.</summary>
    private CountSource UsageCounts(string column) => new(UsageTotals.Counted(column, DayOf(EventTime)),
        "day", "sum(n)", $"day >= {DayOf("@from")} AND day < {DayOf("@to")}");

    /// <summary>When a usage event happened: the device's moment, or its arrival for the events kept without one.</summary>
    internal const string EventTime = "coalesce(quand, received)";

    private CountSource RowCounts(string table) =>
        new(table, DayOf("received"), "count(*)", "received >= @from AND received < @to");

    private Task<List<DayCount>> PerDayAsync(CountSource source, DateRange range, bool excludeNonDocuments = false) =>
        Guarded(async () =>
        {
            await using var connection = await OpenAsync();
            var parameters = RangeParameters(range).ToList();
            var exclusion = excludeNonDocuments ? NonDocumentExclusion(parameters) : "";
            var counts = (await ReadAsync(connection,
                    $"SELECT {source.Day} AS day, {source.Count} FROM {source.From} WHERE {source.InRange}{exclusion} GROUP BY day",
                    r => (Day: DateOnly.ParseExact(r.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture), Count: r.GetInt64(1)),
                    [.. parameters]))
                .ToDictionary(row => row.Day, row => row.Count);
            return range.Days.Select(day => new DayCount(day, counts.GetValueOrDefault(day))).ToList();
        });

    private Task<List<NamedCount>> CountsAsync(string column, DateRange range, int limit, bool excludeNonDocuments) =>
        Guarded(async () =>
        {
            await using var connection = await OpenAsync();
            var parameters = RangeParameters(range).Append(("@limit", (object)limit)).ToList();
            var exclusion = excludeNonDocuments ? NonDocumentExclusion(parameters) : "";
            var source = UsageCounts(column);
            return await ReadAsync(connection,
                $"SELECT {column}, {source.Count} AS n FROM {source.From} WHERE {source.InRange}{exclusion} " +
                $"GROUP BY {column} ORDER BY n DESC, {column} LIMIT @limit",
                r => new NamedCount(r.GetString(0), r.GetInt64(1)), [.. parameters]);
        });

    /// <summary>The condition that leaves out the event types that name no document, its values added to <paramref name="parameters"/>.</summary>
    private static string NonDocumentExclusion(List<(string, object)> parameters)
    {
        var names = Dashboard.NonDocumentTypes.Select((type, i) => (Name: $"@x{i}", Type: type)).ToList();
        parameters.AddRange(names.Select(name => (name.Name, (object)name.Type)));
        return $" AND type NOT IN ({string.Join(", ", names.Select(name => name.Name))})";
    }

    private Task<List<T>> LatestAsync<T>(string table, string columns, DateRange range, Func<DbDataReader, T> map) =>
        Guarded(async () =>
        {
            await using var connection = await OpenAsync();
            return await ReadAsync(connection,
                $"SELECT {columns} FROM {table} WHERE received >= @from AND received < @to ORDER BY id DESC LIMIT @limit",
                map, [.. RangeParameters(range), ("@limit", Dashboard.LatestCount)]);
        });

    private (string, object)[] RangeParameters(DateRange range) =>
        [("@from", TimeValue(range.Start)), ("@to", TimeValue(range.End))];

    private static async Task<object?> ScalarAsync(DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    private static async Task<List<T>> ReadAsync<T>(
        DbConnection connection, string sql, Func<DbDataReader, T> map, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) Add(command, name, value);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(map(reader));
        return rows;
    }

    private static void Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    /// <summary>Runs store work, turning a database that is away or failing into <see cref="StoreUnavailableException"/>.</summary>
    protected async Task<T> Guarded<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (Exception error) when (error is DbException or SocketException or TimeoutException or IOException)
        {
            ForgetConnections();
            throw new StoreUnavailableException("Base de données indisponible : " + error.Message, error);
        }
    }

    /// <summary>After a failure: drop kept connections, which may all be dead, so that the next request starts afresh.</summary>
    protected virtual void ForgetConnections()
    {
    }
}
