/*
 * Writes more than a capped log file can hold and checks what remains on disk: the current file
 * and a single older one, with no line cut in two. Each test instance has its own temporary
 * folder.
 */
using Vitrine.Platform.Diagnostics;

namespace Vitrine.Platform.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Past_its_cap_the_log_starts_a_new_file_keeping_one_old_one_and_every_line_whole()
    {
        var path = Path.Combine(folder, "vitrine-debug.log");
        using (var log = DebugLog.ToFile(path, maxBytes: 1000))
        {
            // The doubled braces write single ones, which must reach the file as plain text. A
            // line comes to about 92 bytes, so eleven of them pass the cap of 1000.
            for (int i = 0; i < 100; i++) log.Write($"ligne {i:000} {{non un modèle}} {new string('x', 40)}");
            Assert.Equal(100, log.Lines.Count);
        }

        // The log is disposed by now, so both files are complete before they are read.
        Assert.Equal([path, path + ".1"], Directory.GetFiles(folder).Order());
        var old = File.ReadAllLines(path + ".1");
        var current = File.ReadAllLines(path);
        Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1100);
        Assert.InRange(new FileInfo(path).Length, 1, 1100);
        // The newest lines, in order, each whole: the file before the old one is gone.
        var kept = old.Concat(current).Select(line => line[24..]).ToList();
        // Counts back from the last line: if 12 lines were kept, they must be numbers 88 to 99.
        Assert.Equal(Enumerable.Range(100 - kept.Count, kept.Count).Select(i => $"ligne {i:000} {{non un modèle}} {new string('x', 40)}"), kept);
    }
}
