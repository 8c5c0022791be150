using System.Diagnostics;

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
}
