using System.Collections.Concurrent;
using Vitrine.Platform.Storage;

namespace Vitrine.Platform.Web;

/// <summary>
/// Puts small downloaded files in place from one thread: each written whole to a temporary file beside its
/// target, then renamed over it. Creating and renaming files in one folder from several threads at once
/// makes them contend for the folder's lock in the kernel, which cost more than the transfers themselves
/// for thousands of small files; one writer after the other does not.
/// </summary>
internal static class SmallFileWriter
{
    /// <summary>The largest file held in memory whole before it is written.</summary>
    public const int Largest = 64 * 1024;

    private static readonly BlockingCollection<(string Target, byte[] Bytes, int Length, TaskCompletionSource Done)> Queue = new();

    static SmallFileWriter() => new Thread(Write) { IsBackground = true, Name = "Écriture des petits fichiers" }.Start();

    /// <summary>
    /// Completes once the file is in place, or fails with the writing's error. What awaits it runs on the
    /// writer, which would otherwise wake another thread for every file: it must be short and never block.
    /// </summary>
    public static Task Store(string targetPath, byte[] bytes, int length)
    {
        var done = new TaskCompletionSource();
        Queue.Add((targetPath, bytes, length, done));
        return done.Task;
    }

    private static void Write()
    {
        foreach (var file in Queue.GetConsumingEnumerable())
        {
            var temp = TempNames.NewIn(Path.GetDirectoryName(Path.GetFullPath(file.Target))!, "part");
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                    stream.Write(file.Bytes, 0, file.Length);
                File.Move(temp, file.Target, overwrite: true);
                file.Done.SetResult();
            }
            catch (Exception e)
            {
                try { File.Delete(temp); } catch (IOException) { }
                file.Done.SetException(e);
            }
        }
    }
}
