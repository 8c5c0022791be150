/*
 * Launches Vitrine.Server.dll with dotnet on a port found free a moment before, and gives the
 * caller an object only once GET / has succeeded, so load can begin at once; disposing it kills
 * the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vitrine.Bench.Server;

/// <summary>The catalogue server as its own process, as an organisation runs it, on a free loopback port.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(params string[] options)
    {
        var port = FreePort();
        var arguments = new List<string> { Path.Combine(AppContext.BaseDirectory, "Vitrine.Server.dll") };
        arguments.AddRange(options);
        arguments.AddRange(["--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning"]);
        var process = Process.Start(new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true })!;
        var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{port}/"));
        using var client = new HttpClient();
        // Refused connections are expected while the server starts. They are retried every 50 ms
        // until 30 seconds have passed or the process has exited; then the filter no longer
        // matches and the exception reaches the caller.
        for (var deadline = DateTime.UtcNow.AddSeconds(30); ; await Task.Delay(50))
        {
            try
            {
                if ((await client.GetAsync(server.Address)).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline && !process.HasExited)
            {
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    internal static int FreePort()
    {
        // Port 0 makes the system choose a free port, which is read before the listener closes and
        // releases it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
