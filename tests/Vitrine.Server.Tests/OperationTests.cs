/*
 * Runs the built server as a separate process through `dotnet` and judges it by what an operator
 * sees: exit code, the two output streams, HTTP answers and log lines. `Start` prepares the
 * working folder and launches the process, and `Finish` drains its streams, waits for its end and
 * returns the three results as one tuple. The container test goes further: it takes its settings
 * from the packaged Containerfile, waits until the server listens, then ends it with a signal
 * before calling `Finish`. `Finish` has no timeout, so a test must first make sure that the server
 * will end by itself or has been told to stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vitrine.Server.Tests;

/// <summary>The server as an organisation runs it: the program itself, started as a process.</summary>
public sealed class OperationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts in an empty
    /// folder, which `Dispose` removes afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("--help", "Utilisation : Vitrine.Server [options] [--Section:Clé=Valeur ...]")]
    [InlineData("--version", "Vitrine.Server, version 1.0.0")]
    public void Help_and_version_go_to_standard_output_with_exit_0(string option, string firstLine)
    {
        // No content folder or database is given, so exit code 0 also shows that these options are
        // answered before the required settings are checked.
        var (code, output, errors) = Finish(Start([option]));

        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(firstLine, output.Split('\n')[0]);
    }

    [Theory]
    [InlineData("--Log:Requests=oui", "Réglage invalide : Log:Requests=« oui » (true ou false attendu).")]
    [InlineData("--Files:HashWaitSeconds=abc", "Réglage invalide : Files:HashWaitSeconds=« abc » (un nombre attendu).")]
    [InlineData("--Log:Format=xml", "Réglage invalide : Log:Format=« xml » (simple, json, systemd attendu).")]
    public void A_setting_that_does_not_read_stops_the_start_naming_it(string setting, string message)
    {
        // The content folder exists and the other arguments are valid, which leaves the setting
        // under test as the cause of the refusal.
        Directory.CreateDirectory(folder.Combine("content"));

        var (code, _, errors) = Finish(Start(["--content", folder.Combine("content"), "--db", folder.Combine("r.db"), setting]));

        Assert.Equal(2, code);
        Assert.StartsWith(message, errors);
        // The settings are read before the store is opened: a refused start must leave no database
        // file behind.
        Assert.False(File.Exists(folder.Combine("r.db")));
    }

    [Fact]
    public async Task Started_as_the_container_starts_it_the_server_is_ready_logs_json_lines_and_stops_on_sigterm()
    {
        Directory.CreateDirectory(folder.Combine("content", "files"));
        File.WriteAllText(folder.Combine("content", "ver.xml"), "<xml><meta><ver_data>1</ver_data></meta></xml>");
        var port = FreePort();
        var server = Start([], ContainerEnvironment(port));
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };

        Assert.Equal(HttpStatusCode.OK, await ReadinessOnceListening(http, server));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);
        // The content folder gone (an unmounted volume): not ready, though alive.
        Directory.Move(folder.Combine("content"), folder.Combine("ailleurs"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("readyz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);
        // SIGTERM is sent with the `kill` command because `Process.Kill` sends SIGKILL on Unix,
        // which gives a process no chance to stop in order. This `WaitForExit` waits for the
        // command, not for the server; `Finish` does that.
        Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]).WaitForExit();
        var (code, output, errors) = Finish(server);

        Assert.Equal((0, ""), (code, errors));
        // `JsonDocument.Parse` throws on a line that is not JSON, so this step also proves that
        // the whole of standard output is one JSON object per line.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Contains(lines, line => line.GetProperty("Message").GetString() == $"Serveur de catalogue à l'écoute sur http://127.0.0.1:{port}/");
        Assert.Contains(lines, line => line.GetProperty("Message").GetString()!.StartsWith("GET /readyz 503", StringComparison.Ordinal));
    }

    /// <summary>The settings packaging/Containerfile gives the server, its paths and port moved into this test's folder.</summary>
    private Dictionary<string, string> ContainerEnvironment(int port)
    {
        var containerfile = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "packaging", "Containerfile"));
        var settings = Regex.Matches(containerfile, @"(VITRINE_SERVER_\w+)=(\S+)").ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value
            .Replace("/srv/vitrine/contenu", folder.Combine("content"))
            .Replace("/var/lib/vitrine", folder.Root)
            .Replace("0.0.0.0:8080", $"127.0.0.1:{port}"));
        // Compares the full sorted list, so a setting added to the Containerfile fails here until
        // someone decides whether its value needs moving too. The double underscore is how .NET
        // configuration writes the section separator in an environment variable.
        Assert.Equal(["VITRINE_SERVER_Content", "VITRINE_SERVER_Db", "VITRINE_SERVER_Log__Format", "VITRINE_SERVER_Urls"], settings.Keys.Order());
        // Log:Requests on, to read the answers in the log too.
        settings["VITRINE_SERVER_Log__Requests"] = "true";
        return settings;
    }

    /// <summary>Polls /readyz until the server answers it (or has ended).</summary>
    private static async Task<HttpStatusCode> ReadinessOnceListening(HttpClient http, Process server)
    {
        while (true)
        {
            // A refused connection means the server is not listening yet, so the loop tries again
            // after 50 ms. Once the process has exited the filter is false and the exception fails
            // the test instead of looping for ever.
            try { return (await http.GetAsync("readyz")).StatusCode; }
            catch (HttpRequestException) when (!server.HasExited) { await Task.Delay(50); }
        }
    }

    private Process Start(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // The sample settings file, as an organisation would start from it, in the folder the server starts in.
            WorkingDirectory = folder.Root,
        };
        File.Copy(Path.Combine(AppContext.BaseDirectory, "packaging", "appsettings.json"), folder.Combine("appsettings.json"), overwrite: true);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vitrine.Server.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // `Environment` starts as a copy of the test process's own variables; these entries are
        // added to it or replace those of the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    private static (int Code, string Output, string Errors) Finish(Process process)
    {
        // Both reads begin before the wait. A process that fills a pipe nobody reads blocks on its
        // next write, and `WaitForExit` would then never return.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener closes on return so that the
        // server can bind that port; nothing reserves it after that, so use it at once.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
