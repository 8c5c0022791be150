using System.Diagnostics;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>nginx on a free loopback port, serving a folder as static files: the reference the server is measured against.</summary>
internal static class Nginx
{
    /// <summary>Starts nginx on <paramref name="www"/> with <paramref name="directives"/> added to its http block, once it answers <paramref name="probe"/>.</summary>
    public static ChildProcess Start(string folder, string www, string probe, out string baseUrl, string directives = "")
    {
        int port = ServerProcess.FreePort();
        var conf = Path.Combine(folder, "nginx.conf");
        File.WriteAllText(conf, $$"""
            daemon off;
            worker_processes auto;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/nginx-error.log;
            events { worker_connections 1024; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                {{directives}}
                server { listen 127.0.0.1:{{port}}; root {{www}}; }
            }
            """);
        // nginx's workers run as nobody: the temporary folder is the owner's alone until opened to them.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                     UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        var process = new ChildProcess(Process.Start(new ProcessStartInfo("nginx") { ArgumentList = { "-p", folder, "-c", conf } })!);
        baseUrl = $"http://127.0.0.1:{port}/";
        try { WaitForAnswer(baseUrl + probe); }
        catch { process.Dispose(); throw; }
        return process;
    }

    private static void WaitForAnswer(string url)
    {
        using var http = new HttpClient();
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(20); Thread.Sleep(50))
            try { if (http.GetAsync(url).GetAwaiter().GetResult().IsSuccessStatusCode) return; }
            catch (HttpRequestException) { }
        throw new TimeoutException($"pas de réponse de {url}");
    }
}
