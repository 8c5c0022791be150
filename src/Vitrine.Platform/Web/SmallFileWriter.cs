using System.Collections.Concurrent;
using Vitrine.Platform.Storage;

namespace Vitrine.Platform.Web;

/// <summary>
/// Puts small downloaded files in place from one thread. A new file is written before it has a name and
/// then named (<see cref="UnnamedFile"/>); one that replaces a file, or where the system has no unnamed
/// files, is written whole to a temporary file beside its target, then renamed over it, so that the old
/// file stays whole until the new one is. Creating and renaming files in one folder from several threads
/// at once makes them contend for the folder's lock in the kernel, which cost more than the transfers
/// themselves for thousands of small files; one writer after the other does not.
/// </summary>
internal static class SmallFileWriter
{
    /// <summary>The largest file held in memory whole before it is written.</summary>
    public const int Largest = 64 * 1024;

    private static readonly ConcurrentQueue<(string Target, byte[] Bytes, int Length, TaskCompletionSource Done)> Queue = new();

    /// <summary>Set when a file is queued. It never spins: a spinning wait took a tenth of the writer's time.</summary>
    private static readonly ManualResetEventSlim Queued = new(false, spinCount: 0);

    static SmallFileWriter() => new Thread(Write) { IsBackground = true, Name = "Écriture des petits fichiers" }.Start();

    /// <summary>
    /// Completes once the file is in place, or fails with the writing's error. What awaits it runs on the
    /// writer, which would otherwise wake another thread for every file: it must be short and never block.
    /// </summary>
    public static Task Store(string targetPath, byte[] bytes, int length)
    {
        var done = new TaskCompletionSource();
        Queue.Enqueue((targetPath, bytes, length, done));
        Queued.Set();
        return done.Task;
    }

    private static void Write()
    {
        while (true)
        {
            while (Queue.TryDequeue(out var file))
            {
                try { Put(Path.GetFullPath(file.Target), file.Bytes.AsSpan(0, file.Length)); }
                catch (Exception e)
                {
                    file.Done.SetException(e);
                    continue;
                }
                file.Done.SetResult();
            }
            // Reset after the wait, never before the look: a file queued in between is taken by the next look.
            Queued.Wait();
            Queued.Reset();
        }
    }

    private static void Put(string target, ReadOnlySpan<byte> bytes)
    {
        if (UnnamedFile.TryCreate(target, bytes)) return;
        var temp = TempNames.NewIn(Path.GetDirectoryName(target)!, "part");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                stream.Write(bytes);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }
}
