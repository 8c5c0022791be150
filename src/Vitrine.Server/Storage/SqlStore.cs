using System.Data.Common;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;

namespace Vitrine.Server.Storage;

/// <summary>
/// What the SQLite and PostgreSQL stores share: the same tables and queries over ADO.NET, the group
/// commit, and the mapping of rows. Each store supplies its connections and how it keeps arrival times.
/// </summary>
internal abstract class SqlStore : IRecordStore
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly GroupCommit writer;

    protected SqlStore() => writer = new GroupCommit(CommitAsync);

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
        var events = PerDayAsync("usage_events", range);
        var shares = PerDayAsync("shares", range);
        var forms = PerDayAsync("forms", range);
        var documents = CountsAsync("type", range, Dashboard.TopDocumentCount, excludeNonDocuments: true);
        var users = CountsAsync("mail", range, Dashboard.ActiveUserCount, excludeNonDocuments: false);
        var latestShares = LatestAsync("shares", ShareColumns, range, MapShare);
        var latestForms = LatestAsync("forms", FormColumns, range, MapForm);
        await Task.WhenAll(events, shares, forms, documents, users, latestShares, latestForms);
        return new Dashboard(range, events.Result, documents.Result, shares.Result, forms.Result, users.Result,
            latestShares.Result, latestForms.Result);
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

    private Task CommitAsync(IReadOnlyList<Submission> batch) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var commands = new Dictionary<string, DbCommand>();
        try
        {
            foreach (var submission in batch) await InsertAsync(submission, connection, transaction, commands);
            await transaction.CommitAsync();
        }
        finally
        {
            foreach (var command in commands.Values) await command.DisposeAsync();
        }
        return true;
    });

    // One command a table for the whole batch: only the parameter values change from row to row.
    private async Task InsertAsync(
        Submission submission, DbConnection connection, DbTransaction transaction, Dictionary<string, DbCommand> commands)
    {
        if (!commands.TryGetValue(submission.Table, out var command))
        {
            command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = InsertSql(submission);
            commands.Add(submission.Table, command);
        }
        command.Parameters.Clear();
        Add(command, "@p0", TimeValue(submission.Received));
        var values = submission.Values;
        for (var i = 0; i < values.Count; i++) Add(command, $"@p{i + 1}", values[i].Value);
        await command.ExecuteNonQueryAsync();
    }

    // Table and column names are the submissions' own constants; every value is a parameter.
    private static string InsertSql(Submission submission)
    {
        var columns = submission.Values.Select(value => value.Column).Prepend("received");
        var parameters = Enumerable.Range(0, submission.Values.Count + 1).Select(i => $"@p{i}");
        var once = submission.OnceColumn is { } column ? $" ON CONFLICT ({column}) DO NOTHING" : "";
        return $"INSERT INTO {submission.Table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", parameters)}){once}";
    }

    private Task<RecordPage<T>> PageAsync<T>(string table, string columns, int page, int size, Func<DbDataReader, T> map) =>
        Guarded(async () =>
        {
            await using var connection = await OpenAsync();
            var total = Convert.ToInt64(await ScalarAsync(connection, $"SELECT count(*) FROM {table}"));
            var items = await ReadAsync(connection,
                $"SELECT {columns} FROM {table} ORDER BY id DESC LIMIT @limit OFFSET @offset", map,
                ("@limit", size), ("@offset", (long)(page - 1) * size));
            return new RecordPage<T>(page, size, total, items);
        });

    private Task<List<DayCount>> PerDayAsync(string table, DateRange range) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        var counts = (await ReadAsync(connection,
                $"SELECT {DayOf("received")} AS day, count(*) FROM {table} " +
                "WHERE received >= @from AND received < @to GROUP BY day",
                r => (Day: DateOnly.ParseExact(r.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture), Count: r.GetInt64(1)),
                RangeParameters(range)))
            .ToDictionary(row => row.Day, row => row.Count);
        return range.Days.Select(day => new DayCount(day, counts.GetValueOrDefault(day))).ToList();
    });

    private Task<List<NamedCount>> CountsAsync(string column, DateRange range, int limit, bool excludeNonDocuments) =>
        Guarded(async () =>
        {
            await using var connection = await OpenAsync();
            var parameters = RangeParameters(range).Append(("@limit", (object)limit)).ToList();
            var exclusion = "";
            if (excludeNonDocuments)
            {
                var names = Dashboard.NonDocumentTypes.Select((type, i) => (Name: $"@x{i}", Type: type)).ToList();
                parameters.AddRange(names.Select(name => (name.Name, (object)name.Type)));
                exclusion = $" AND type NOT IN ({string.Join(", ", names.Select(name => name.Name))})";
            }
            return await ReadAsync(connection,
                $"SELECT {column}, count(*) AS n FROM usage_events WHERE received >= @from AND received < @to{exclusion} " +
                $"GROUP BY {column} ORDER BY n DESC, {column} LIMIT @limit",
                r => new NamedCount(r.GetString(0), r.GetInt64(1)), [.. parameters]);
        });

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
