using System.Text;
using Microsoft.Data.Sqlite;

namespace Vitrine.Platform.Documents;

/// <summary>
/// The database of the document texts: one full-text row a page (accents and case forgiven by the tokenizer),
/// and for each file the length, time and hash it had when its text was read. One connection each for the
/// thread that writes and the one that queries; the write-ahead log lets a query read while a file is written.
/// Commits are not synced one by one (a crash may lose the last files read, never the database's shape), as
/// everything here can be read again from the files. A page's row is its file's id times <see cref="PageSpan"/> plus its number, so that a file's pages are one
/// range of rows, removed without reading the others.
/// </summary>
internal sealed class TextIndexStore : IDisposable
{
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS files (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE, length INTEGER NOT NULL, modified INTEGER NOT NULL, sha256 TEXT NOT NULL);
        CREATE VIRTUAL TABLE IF NOT EXISTS pages USING fts5(body, tokenize = 'unicode61 remove_diacritics 2');
        """;

    /// <summary>More than any file keeps: the page cap is below it.</summary>
    public const int PageSpan = 100_000;

    private readonly SqliteConnection connection;

    private TextIndexStore(SqliteConnection connection) => this.connection = connection;

    /// <summary>Opens the database, creating it when missing; <see cref="SqliteException"/> when the file is no readable one.</summary>
    public static TextIndexStore Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            Execute(connection, Schema);
            return new TextIndexStore(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>An existing database, for queries only.</summary>
    public static TextIndexStore OpenForReading(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        return new TextIndexStore(connection);
    }

    /// <summary>The length, time and hash recorded for each file.</summary>
    public Dictionary<string, FileStamp> Stamps()
    {
        var stamps = new Dictionary<string, FileStamp>(StringComparer.Ordinal);
        using var command = Command("SELECT name, length, modified, sha256 FROM files");
        using var reader = command.ExecuteReader();
        while (reader.Read()) stamps[reader.GetString(0)] = new FileStamp(reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3));
        return stamps;
    }

    /// <summary>Replaces what is kept of the file by these pages (none for a file that does not read), in one transaction.</summary>
    public void Replace(string name, FileStamp stamp, IReadOnlyList<string> pages)
    {
        using var transaction = connection.BeginTransaction();
        DeleteRows(name);
        long id;
        using (var file = Command("INSERT INTO files (name, length, modified, sha256) VALUES ($name, $length, $modified, $sha256) RETURNING id"))
        {
            file.Parameters.AddWithValue("$name", name);
            file.Parameters.AddWithValue("$length", stamp.Length);
            file.Parameters.AddWithValue("$modified", stamp.Modified);
            file.Parameters.AddWithValue("$sha256", stamp.Sha256);
            id = (long)file.ExecuteScalar()!;
        }
        using var page = Command("INSERT INTO pages (rowid, body) VALUES ($row, $body)");
        var (row, body) = (page.Parameters.Add("$row", SqliteType.Integer), page.Parameters.Add("$body", SqliteType.Text));
        for (int i = 0; i < pages.Count && i + 1 < PageSpan; i++)
        {
            if (string.IsNullOrWhiteSpace(pages[i])) continue;
            (row.Value, body.Value) = (id * PageSpan + i + 1, pages[i]);
            page.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>The file's length and time changed but not its bytes: its text stays.</summary>
    public void Restamp(string name, FileStamp stamp)
    {
        using var command = Command("UPDATE files SET length = $length, modified = $modified WHERE name = $name");
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$length", stamp.Length);
        command.Parameters.AddWithValue("$modified", stamp.Modified);
        command.ExecuteNonQuery();
    }

    public void Remove(string name)
    {
        using var transaction = connection.BeginTransaction();
        DeleteRows(name);
        transaction.Commit();
    }

    /// <summary>
    /// The pages that hold every word of the query (each word also as the start of a longer one), best first,
    /// each file that <paramref name="include"/> takes once, at its best page, with an excerpt whose matched words are between <see cref="Parts.TextLabel.BoldStart"/>
    /// and <see cref="Parts.TextLabel.BoldEnd"/>. A query with no word finds nothing.
    /// </summary>
    public List<TextHit> Find(string query, int limit, Func<string, bool> include)
    {
        var hits = new List<TextHit>();
        if (MatchExpression(query) is not { } match) return hits;
        using var command = Command($"""
            SELECT files.name, pages.rowid % {PageSpan}, snippet(pages, 0, char({(int)Parts.TextLabel.BoldStart}), char({(int)Parts.TextLabel.BoldEnd}), '…', 12)
            FROM pages JOIN files ON files.id = pages.rowid / {PageSpan} WHERE pages MATCH $match ORDER BY pages.rank
            """);
        command.Parameters.AddWithValue("$match", match);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        using var reader = command.ExecuteReader();
        while (hits.Count < limit && reader.Read())
            if (seen.Add(reader.GetString(0)) && include(reader.GetString(0))) hits.Add(new TextHit(reader.GetString(0), reader.GetInt32(1), reader.GetString(2)));
        return hits;
    }

    /// <summary>The query's words, each quoted (so that no character of the query is read as the index's syntax) and open at its end.</summary>
    internal static string? MatchExpression(string query)
    {
        var words = new StringBuilder();
        var word = new StringBuilder();
        foreach (var c in query + " ")
        {
            if (char.IsLetterOrDigit(c)) { word.Append(c); continue; }
            if (word.Length == 0) continue;
            words.Append(words.Length > 0 ? " \"" : "\"").Append(word).Append("\"*");
            word.Clear();
        }
        return words.Length > 0 ? words.ToString() : null;
    }

    public void Dispose() => connection.Dispose();

    private void DeleteRows(string name)
    {
        using var command = Command($"""
            DELETE FROM pages WHERE rowid BETWEEN (SELECT id FROM files WHERE name = $name) * {PageSpan}
                                              AND (SELECT id FROM files WHERE name = $name) * {PageSpan} + {PageSpan - 1};
            DELETE FROM files WHERE name = $name;
            """);
        command.Parameters.AddWithValue("$name", name);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>What a file was when its text was read: length, modification time (ticks, UTC) and SHA-256.</summary>
internal readonly record struct FileStamp(long Length, long Modified, string Sha256)
{
    public bool SameTimeAndLength(FileInfo file) => file.Length == Length && file.LastWriteTimeUtc.Ticks == Modified;
}

/// <summary>A document whose text matches: its file, the page (from 1) and the excerpt around the words.</summary>
/// <remarks>The excerpt's matched words are between a label's bold marks (<see cref="Parts.TextLabel.BoldStart"/>).</remarks>
public sealed record TextHit(string Name, int Page, string Excerpt);
