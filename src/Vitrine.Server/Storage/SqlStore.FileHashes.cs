/*
 * Reads and updates the file_hashes table, which keeps one row per file name with the length,
 * modification time and SHA-256 saved for it. FileHashesAsync returns the whole table;
 * UpdateFileHashesAsync writes and removes rows in one transaction, so a failure partway changes
 * nothing. Statement prepares a command once and RunAsync refills it for each row.
 */
using System.Data.Common;

namespace Vitrine.Server.Storage;

// The hashes of the catalogue's files, so that a restarted server does not read every file again.
internal abstract partial class SqlStore
{
    private const string SaveFileHash =
        "INSERT INTO file_hashes (name, length, modified, sha256) VALUES (@name, @length, @modified, @sha256) " +
        "ON CONFLICT (name) DO UPDATE SET length = excluded.length, modified = excluded.modified, sha256 = excluded.sha256";

    public Task<IReadOnlyList<StoredFileHash>> FileHashesAsync() => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        IReadOnlyList<StoredFileHash> rows = await ReadAsync(connection, "SELECT name, length, modified, sha256 FROM file_hashes",
            r => new StoredFileHash(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3)));
        return rows;
    });

    /// <summary>
    /// The deletions run after the saves, so a name present in both collections ends up removed.
    /// </summary>
    public Task UpdateFileHashesAsync(IReadOnlyCollection<StoredFileHash> saved, IReadOnlyCollection<string> forgotten) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var save = Statement(connection, transaction, SaveFileHash, "@name", "@length", "@modified", "@sha256"))
            foreach (var hash in saved)
                await RunAsync(save, hash.Name, hash.Length, hash.Modified, hash.Sha256);
        await using (var forget = Statement(connection, transaction, "DELETE FROM file_hashes WHERE name = @name", "@name"))
            foreach (var name in forgotten)
                await RunAsync(forget, name);
        await transaction.CommitAsync();
        return true;
    });

    /// <summary>
    /// Parameters are created in the order of the names given and hold NULL until RunAsync fills
    /// them.
    /// </summary>
    private static DbCommand Statement(DbConnection connection, DbTransaction transaction, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var name in parameters) Add(command, name, null);
        return command;
    }

    private static Task<int> RunAsync(DbCommand command, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        return command.ExecuteNonQueryAsync();
    }
}
