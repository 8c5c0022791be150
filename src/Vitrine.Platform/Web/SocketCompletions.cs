namespace Vitrine.Platform.Web;

/// <summary>
/// Where the continuations of socket reads and writes run. By default the socket engine's thread hands each
/// one to the thread pool: one more thread woken for every read of a download, which cost most of what a
/// download takes beyond copying its bytes. Run inline, the engine's own thread goes on with the copy.
/// Code that runs there must not block on another socket: the web client's continuations write to a file
/// or hand a result to the UI thread's queue, and the runtime gives each processor its own engine.
/// </summary>
public static class SocketCompletions
{
    private const string Variable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Has effect only before the process's first socket operation: the runtime reads it once.</summary>
    public static void RunInline() => Environment.SetEnvironmentVariable(Variable, "1");
}
