using System.Diagnostics;

namespace Vitrine.Bench.Common;

/// <summary>The Debian tools some benchmarks compare against or load with.</summary>
public static class Tools
{
    /// <summary>What the benchmarks run, by command and the Debian package that brings it.</summary>
    public static readonly (string Command, string Package)[] All =
        [("pdftoppm", "poppler-utils"), ("wrk", "wrk"), ("nginx", "nginx-light"), ("curl", "curl"), ("ffmpeg", "ffmpeg")];

    /// <summary>Installs <paramref name="package"/> with apt-get when <paramref name="command"/> is not on the path.</summary>
    public static void Ensure(string command, string package)
    {
        Install([(command, package)]);
        if (!OnPath(command)) throw new InvalidOperationException($"{command} introuvable, même après apt-get install {package}");
    }

    /// <summary>
    /// The packages of the commands not on the path, installed in one apt-get run after refreshing its lists
    /// (as the CI script does); true when every command is there afterwards.
    /// </summary>
    public static bool Install(IEnumerable<(string Command, string Package)> tools)
    {
        var missing = tools.Where(t => !OnPath(t.Command)).Select(t => t.Package).Distinct().ToList();
        if (missing.Count == 0) return true;
        Console.WriteLine($"absents : installation de {string.Join(", ", missing)}");
        if (Apt("update") == 0) Apt(["install", "-y", "--no-install-recommends", .. missing]);
        return tools.All(t => OnPath(t.Command));
    }

    public static bool OnPath(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Concat(["/usr/sbin", "/sbin"])
            .Any(dir => File.Exists(Path.Combine(dir, command)));

    private static int Apt(params string[] arguments)
    {
        var start = new ProcessStartInfo("apt-get") { Environment = { ["DEBIAN_FRONTEND"] = "noninteractive" } };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var apt = Process.Start(start)!;
            apt.WaitForExit();
            return apt.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

/// <summary>A process this benchmark started; disposing it ends it and everything it started.</summary>
public sealed class ChildProcess(Process process) : IDisposable
{
    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
