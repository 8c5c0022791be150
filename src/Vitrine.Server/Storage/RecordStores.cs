using Vitrine.Server.Options;

namespace Vitrine.Server.Storage;

/// <summary>Chooses the store from the options: PostgreSQL when a connection string is set, else the SQLite file.</summary>
internal static class RecordStores
{
    public static async Task<IRecordStore> OpenAsync(ServerOptions options) =>
        options.PostgresConnectionString is { Length: > 0 } connectionString
            ? await PostgresStore.OpenAsync(connectionString)
            : await SqliteStore.OpenAsync(options.DbPath, options.EventsWaitForDisk);
}
