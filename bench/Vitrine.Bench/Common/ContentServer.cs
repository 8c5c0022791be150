using Microsoft.Extensions.Logging;
using Vitrine.Server.Options;
using Vitrine.Server;

namespace Vitrine.Bench.Common;

/// <summary>
/// A catalogue server on this machine over a content folder the benchmark writes: its catalogue, open mode,
/// versions that never change, no users and no home entries. Disposing it stops the server.
/// </summary>
internal sealed class ContentServer : IDisposable
{
    private readonly RunningServer server;

    public ContentServer(string folder, string catalogue)
    {
        var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
        Files = Directory.CreateDirectory(Path.Combine(content, "files")).FullName;
        File.WriteAllText(Path.Combine(content, "data.xml"), catalogue);
        File.WriteAllText(Path.Combine(content, "ver.xml"), "<xml><meta><ver_data>b1</ver_data><ver_data>1.0</ver_data><ver_data>1</ver_data></meta></xml>");
        foreach (var name in new[] { "dataACC.xml", "dataUSR.xml" }) File.WriteAllText(Path.Combine(content, name), "<xml><meta></meta></xml>");
        server = CatalogueServer.StartAsync(new ServerOptions(content, Path.Combine(folder, "records.db")) { MinimumLogLevel = LogLevel.Warning })
            .GetAwaiter().GetResult();
    }

    /// <summary>The content's files folder (datas_STR).</summary>
    public string Files { get; }

    public string Address => server.BaseAddress.ToString().TrimEnd('/');

    public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
