using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Vitrine.Server.Options;
using Vitrine.Server;

namespace Vitrine.App.Tests.Harness;

/// <summary>The program itself as a process, headless, on a scenario, against the given server.</summary>
public static class ProgramRun
{
    /// <param name="started">Given the process as soon as it runs (to kill it).</param>
    /// <param name="arguments">Further arguments of the command line (<c>--offline</c>).</param>
    public static async Task<(int Code, string Output, string Errors)> Run(Uri server, string data, string script,
        Action<Process>? started = null, params string[] arguments)
    {
        var scriptFile = Path.Combine(Path.GetDirectoryName(data)!, $"scenario-{Guid.NewGuid():N}.txt");
        await File.WriteAllTextAsync(scriptFile, script);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll"), "--headless", "--data-dir", data,
                "--script", scriptFile, "--server", server.ToString().TrimEnd('/'), "--Network:Reachable=true",
            },
            // The fetched pictures beside the data directory, not in the user's cache.
            Environment = { ["XDG_CACHE_HOME"] = Path.Combine(Path.GetDirectoryName(data)!, "cache") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        started?.Invoke(process);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
        }
        catch (TimeoutException)
        {
            process.Kill();
            throw new TimeoutException("le programme ne s'est pas arrêté en trois minutes");
        }
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>The real server for one moment, its database in <paramref name="folder"/>, its answers passing through <paramref name="hook"/>.</summary>
    public static Task<RunningServer> Server(ServerContent content, string folder, Func<HttpContext, Task> hook) =>
        CatalogueServer.StartAsync(new ServerOptions(content.Dir, Database(folder)) { MinimumLogLevel = LogLevel.Critical, BeforeResponse = hook });

    public static string Database(string folder) => Path.Combine(folder, "server.db");

    /// <summary>
    /// Runs one kill and restart a moment, side by side, each in a folder of its own for its server's
    /// database and its data directory; then fails naming every moment that went wrong and why. Twenty
    /// moments at least, spread over what the test kills.
    /// </summary>
    public static async Task EachMoment<T>(IEnumerable<T> spread, Func<T, string, Task> killThenRestart)
    {
        var moments = spread.ToList();
        Assert.True(moments.Count >= 20, $"{moments.Count} moments");
        var failures = new ConcurrentQueue<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 2, 6) };
        await Parallel.ForEachAsync(moments, parallel, async (moment, _) =>
        {
            var folder = Directory.CreateTempSubdirectory("vitrine-kill-").FullName;
            try { await killThenRestart(moment, folder); }
            catch (Exception e) { failures.Enqueue($"{moment} : {e.Message}"); }
            finally { AppRun.DeleteFolder(folder); }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }
}
