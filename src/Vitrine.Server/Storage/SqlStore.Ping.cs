/*
 * Checks that the database answers a trivial query, with failures translated by Guarded; ct
 * cancels the query, not the opening.
 */
namespace Vitrine.Server.Storage;

internal abstract partial class SqlStore
{
    public Task PingAsync(CancellationToken ct) => Guarded(async () =>
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1";
        return await command.ExecuteScalarAsync(ct);
    });
}
