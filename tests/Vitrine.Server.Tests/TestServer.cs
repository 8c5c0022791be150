using Microsoft.Extensions.Logging;
using Vitrine.Server.Options;

namespace Vitrine.Server.Tests;

/// <summary>A real server on 127.0.0.1 over a temporary content folder and database, with a client.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private TestServer(TempFolder folder, RunningServer server, Store store)
    {
        Folder = folder;
        Server = server;
        Store = store;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public TempFolder Folder { get; }

    public Store Store { get; }

    public RunningServer Server { get; }

    public HttpClient Client { get; }

    public string ContentDir => Folder.Combine("content");

    public string FilesDir => Folder.Combine("content", "files");

    public string DbPath => Folder.Combine("records.db");

    public static Task<TestServer> StartAsync(Func<ServerOptions, ServerOptions>? configure = null, TempFolder? folder = null) =>
        StartAsync(Store.Sqlite, configure, folder);

    /// <summary>A server on the given store; a restart on the same folder finds the same records.</summary>
    public static async Task<TestServer> StartAsync(
        Store store, Func<ServerOptions, ServerOptions>? configure = null, TempFolder? folder = null)
    {
        folder ??= new TempFolder();
        Directory.CreateDirectory(folder.Combine("content", "files"));
        Directory.CreateDirectory(folder.Combine("content", "perso"));
        var options = new ServerOptions(folder.Combine("content"), folder.Combine("records.db"))
        {
            MinimumLogLevel = LogLevel.Warning,
            PostgresConnectionString = store == Store.Postgres ? await TestPostgres.SchemaAsync(folder.SchemaName) : null,
        };
        return new TestServer(folder, await CatalogueServer.StartAsync(configure?.Invoke(options) ?? options), store);
    }

    public void WriteContent(string relativePath, string text) => File.WriteAllText(Path.Combine(ContentDir, relativePath), text);

    public void WriteFile(string name, int length) => File.WriteAllBytes(Path.Combine(FilesDir, name), new byte[length]);

    /// <summary>A GET whose path is sent exactly as written, without the client resolving dot segments.</summary>
    public Task<HttpResponseMessage> GetRawAsync(string pathAndQuery) => Client.GetAsync(new Uri(
        Server.BaseAddress.GetLeftPart(UriPartial.Authority) + pathAndQuery,
        new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));

    /// <summary>Stops the server but keeps the folder, for a restart on the same database.</summary>
    public async Task StopAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (Store == Store.Postgres) await TestPostgres.DropSchemaAsync(Folder.SchemaName);
        Folder.Dispose();
    }
}

internal sealed class TempFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("vitrine-server-").FullName;

    public string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>The PostgreSQL schema of this folder's records: letters, digits and "_" from its name.</summary>
    public string SchemaName => "t_" + new string(Path.GetFileName(Root).Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_').ToArray());

    // Several servers of one test may share a folder: the first to go removes it.
    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
