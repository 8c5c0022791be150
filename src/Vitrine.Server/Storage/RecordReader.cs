/*
 * Serves pages of events, shares and forms from the SQLite file. Each public method passes its
 * table, column list and row mapper to Read, which opens a connection for that call, runs the
 * count and the page query in one command, and closes it. Mappers read columns by position, so a
 * column list and its mapper must change together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>One page of a table, newest first.</summary>
internal sealed record RecordPage<T>(int Page, int Size, long Total, IReadOnlyList<T> Items);

internal sealed record EventRow(long Id, string Received, string Mail, string Type);

internal sealed record ShareRow(
    long Id, string Received, string User, string Message, string Client, string Mail, string Tel, [property: JsonPropertyName("idsend")] string IdSend,
    string? Uid);

internal sealed record FormRow(long Id, string Received, string User, JsonElement Answers, string? Idu);

/// <summary>Reads what was recorded, for the organisation's admin pages.</summary>
internal sealed class RecordReader(Database database)
{
    public RecordPage<EventRow> Events(int page, int size) => Read(
        "usage_events", "id, received, mail, type", page, size,
        r => new EventRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)));

    public RecordPage<ShareRow> Shares(int page, int size) => Read(
        "shares", "id, received, user_id, message, client, mail, tel, idsend, uid", page, size,
        r => new ShareRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
            r.GetString(5), r.GetString(6), r.GetString(7), NullableText(r, 8)));

    /// <summary>
    /// Answers are stored as JSON text and parsed per row; text that does not parse fails the whole
    /// page. Clone gives an element that does not depend on its JsonDocument.
    /// </summary>
    public RecordPage<FormRow> Forms(int page, int size) => Read(
        "forms", "id, received, user_id, answers, idu", page, size,
        r => new FormRow(r.GetInt64(0), r.GetString(1), r.GetString(2),
            JsonDocument.Parse(r.GetString(3)).RootElement.Clone(), NullableText(r, 4)));

    // The table and column names are this class's constants; only the paging values come from outside.
    private RecordPage<T> Read<T>(string table, string columns, int page, int size, Func<SqliteDataReader, T> map)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        // Two statements in one command give two result sets: the row count, then the page,
        // highest id first.
        command.CommandText = $"SELECT count(*) FROM {table}; " +
            $"SELECT {columns} FROM {table} ORDER BY id DESC LIMIT $limit OFFSET $offset";
        command.Parameters.AddWithValue("$limit", size);
        // Pages count from 1: page 3 of size 50 skips 100 rows. The cast makes the product a long,
        // so a large page number cannot overflow int.
        command.Parameters.AddWithValue("$offset", (long)(page - 1) * size);
        using var reader = command.ExecuteReader();
        // A count yields exactly one row even for an empty table, so the result of Read needs no
        // check.
        reader.Read();
        var total = reader.GetInt64(0);
        reader.NextResult();
        var items = new List<T>();
        while (reader.Read()) items.Add(map(reader));
        return new RecordPage<T>(page, size, total, items);
    }

    /// <summary>
    /// GetString throws on NULL, and uid and idu may be NULL in the schema.
    /// </summary>
    private static string? NullableText(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? null : reader.GetString(column);
}
