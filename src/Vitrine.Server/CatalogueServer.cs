using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Vitrine.Server.Hosting;
using Vitrine.Server.Options;

namespace Vitrine.Server;

/// <summary>Starts the catalogue server in this process: the program, the desktop and the tests all use it.</summary>
public static class CatalogueServer
{
    public static Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default) =>
        StartAsync(options, settings: null, ct);

    /// <summary>Starts with extra settings (the program's configuration: logging, Kestrel).</summary>
    internal static async Task<RunningServer> StartAsync(ServerOptions options, IConfiguration? settings, CancellationToken ct)
    {
        var app = await ServerApp.BuildAsync(options, settings);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = BaseAddressOf(app);
        // Through the log, so that a JSON or journal log holds nothing but log lines.
        if (app.Logger.IsEnabled(LogLevel.Information)) app.Logger.LogInformation("Serveur de catalogue à l'écoute sur {Address}", address);
        return new RunningServer(app, address);
    }

    private static Uri BaseAddressOf(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        return new Uri(addresses.Addresses.First().TrimEnd('/') + "/");
    }
}
