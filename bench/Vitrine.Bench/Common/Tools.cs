using System.Diagnostics;

namespace Vitrine.Bench.Common;

/// <summary>The Debian tools some benchmarks compare against or load with.</summary>
public static class Tools
{
    /// <summary>Installs <paramref name="package"/> with apt-get when <paramref name="command"/> is not on the path.</summary>
    public static void Ensure(string command, string package)
    {
        if (OnPath(command)) return;
        Console.WriteLine($"{command} absent : installation du paquet {package}");
        using var apt = Process.Start(new ProcessStartInfo("apt-get") { ArgumentList = { "install", "-y", "--no-install-recommends", package } })!;
        apt.WaitForExit();
        if (!OnPath(command)) throw new InvalidOperationException($"{command} introuvable, même après apt-get install {package}");
    }

    private static bool OnPath(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Concat(["/usr/sbin", "/sbin"])
            .Any(dir => File.Exists(Path.Combine(dir, command)));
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
