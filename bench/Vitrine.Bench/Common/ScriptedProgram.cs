using System.Diagnostics;

namespace Vitrine.Bench.Common;

/// <summary>The program as a process running a scenario, headless or in its window, and other processes timed alike.</summary>
internal static class ScriptedProgram
{
    /// <summary>Runs <paramref name="script"/> (written to a file in <paramref name="folder"/>) with these arguments;
    /// the milliseconds from the launch to the exit. A failing scenario throws.</summary>
    public static double Run(string folder, string script, IEnumerable<string> arguments, bool headless = true)
    {
        var path = Path.Combine(folder, "scenario.txt");
        File.WriteAllText(path, script);
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll"), "--script", path } };
        if (headless) start.ArgumentList.Add("--headless");
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Timed(start);
    }

    /// <summary>The milliseconds from the launch of the process to its exit; a failure throws with what it wrote on standard error.</summary>
    public static double Timed(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double elapsed = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{start.FileName} a échoué ({process.ExitCode}) : {errors.Result}");
        return elapsed;
    }
}
