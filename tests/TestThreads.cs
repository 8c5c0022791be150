using System.Runtime.CompilerServices;

namespace Vitrine.Tests;

/// <summary>
/// The test runner runs each test on a thread-pool thread, and the tests block theirs while they drive a
/// stage frame by frame or wait for a server. With as many tests at once as there are cores, they would
/// hold every thread the pool starts without delay, and the servers' and clients' own work (answers,
/// downloads, deliveries to the UI thread) would wait seconds for the pool to grow: long enough for
/// loopback requests to miss their deadlines. The pool gets room for both from the start.
/// </summary>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void MakeRoom()
    {
        ThreadPool.GetMinThreads(out int workers, out int completionPorts);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * 8), completionPorts);
    }
}
