using System.Collections.Concurrent;
using Vitrine.Platform.Diagnostics;

namespace Vitrine.Platform.Tasks;

/// <summary>
/// The UI thread's queue of continuations and its count of work in flight. Async methods started
/// under its context run their first step inside the caller and every later step from <see cref="Pump"/>.
/// <list type="bullet">
/// <item>a post never runs inline: it waits for the next <see cref="Pump"/> or <see cref="DrainQueue"/>;</item>
/// <item>posted continuations run one at a time on the UI thread, in the order they were posted;</item>
/// <item>any thread may post, and a post wakes <see cref="WaitForPost"/>; a synchronous send from another thread
///   is refused;</item>
/// <item>work handed over by <see cref="Deliver{T}"/> counts as in flight until the continuation awaiting it has run,
///   so <see cref="IsIdle"/> never sees a gap; a continuation or a started task that throws goes to the debug log
///   and stops nothing else.</item>
/// </list>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "The loop lives as long as the program, and a request ending after the last frame may still post to it.")]
public sealed class TaskLoop
{
    /// <summary>Queued as objects, not tuples: a queue of a value type is compiled at its first use in a process.</summary>
    private readonly ConcurrentQueue<Posted> queue = new();
    private sealed record Posted(SendOrPostCallback Callback, object? State);
    /// <summary>Set when something is queued. It never spins: a spinning wait costs the UI thread CPU at every
    /// frame and every finished request, which a blocking wait does not.</summary>
    private readonly ManualResetEventSlim posted = new(false, spinCount: 0);
    private readonly DebugLog log;
    private List<TaskCompletionSource> nextFrame = new();
    private int inFlight;

    /// <summary>Continuations run so far (a task's step is a result to show); UI thread only.</summary>
    public long Steps { get; private set; }

    /// <summary>Whether a task waits for the next frame: the loop may then tick without waiting for the screen.</summary>
    public bool WaitingForFrame => nextFrame.Count > 0;

    public TaskLoop(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Context = new UiSynchronizationContext(this);
    }

    public SynchronizationContext Context { get; }
    public int InFlight => Volatile.Read(ref inFlight);
    public bool IsIdle => IdleButInFlight && InFlight == 0;

    /// <summary>Nothing queued and no task waiting for a frame: only the work in flight can bring a next step.</summary>
    public bool IdleButInFlight => queue.IsEmpty && nextFrame.Count == 0;

    /// <summary>Starts <paramref name="body"/> now; its exception, if any, goes to the debug log with the task's name.</summary>
    public ResumableTask Start(string name, Func<Task> body)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(body);
        Task task;
        using (Enter())
        {
            try { task = body(); }
            catch (Exception e) { task = Task.FromException(e); }
            Observe(name, task);
        }
        return new ResumableTask(name, task);
    }

    /// <summary>Completes at the next frame's pump.</summary>
    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        nextFrame.Add(tcs);
        return tcs.Task;
    }

    /// <summary>
    /// Hands background work's result to the UI thread. The work counts as in flight until the
    /// continuation that awaits the returned task has run, so "idle" never sees a gap. The hand-over
    /// only queues, so it runs on the thread that completes the work rather than waking another for it.
    /// </summary>
    public Task<T> Deliver<T>(Task<T> background)
    {
        var tcs = new TaskCompletionSource<T>();
        HandOver(background, done => tcs.SetFromTask((Task<T>)done));
        return tcs.Task;
    }

    /// <summary>The same hand-over for work with no result.</summary>
    public Task Deliver(Task background)
    {
        var tcs = new TaskCompletionSource();
        HandOver(background, tcs.SetFromTask);
        return tcs.Task;
    }

    /// <summary>Counts the work in flight and, once it is done, queues <paramref name="complete"/> with it for the UI thread.</summary>
    private void HandOver(Task background, Action<Task> complete)
    {
        ArgumentNullException.ThrowIfNull(background); // before the count, which nothing would bring down
        Interlocked.Increment(ref inFlight);
        background.ContinueWith(done => Enqueue(_ =>
        {
            Interlocked.Decrement(ref inFlight);
            complete(done);
        }, null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal void Enqueue(SendOrPostCallback callback, object? state)
    {
        queue.Enqueue(new Posted(callback, state));
        posted.Set();
    }

    /// <summary>Resumes the tasks waiting for this frame, then runs queued continuations until none is left.</summary>
    public void Pump()
    {
        using var _ = Enter();
        var waiting = nextFrame;
        nextFrame = new List<TaskCompletionSource>();
        foreach (var tcs in waiting) tcs.SetResult();
        DrainQueue();
    }

    /// <summary>
    /// Runs the continuations queued so far, without starting a new frame: the window calls this while it
    /// waits for the next frame, so a finished request is handled at once rather than a frame later.
    /// </summary>
    public void DrainQueue()
    {
        using var _ = Enter();
        while (queue.TryDequeue(out var item))
        {
            Steps++;
            try { item.Callback(item.State); }
            catch (Exception e) { log.Write($"Continuation en échec : {e}"); }
        }
    }

    /// <summary>
    /// Headless runs wait on this between frames: it returns at once when a task waits for the next frame,
    /// else blocks until something is posted or the time is up.
    /// </summary>
    public void WaitForWork(TimeSpan max)
    {
        if (nextFrame.Count > 0) return;
        WaitForPost(max);
    }

    /// <summary>Blocks until something is posted or the time is up; true when something is queued.</summary>
    public bool WaitForPost(TimeSpan max)
    {
        posted.Reset(); // before looking at the queue, so that a post made after the look ends the wait
        return !queue.IsEmpty || posted.Wait(max);
    }

    /// <summary>Makes this loop's context current for the duration of the using block.</summary>
    public ContextScope Enter() => new(Context);

    private async void Observe(string name, Task task)
    {
        try { await task; }
        catch (Exception e) { log.Write($"Tâche « {name} » arrêtée : {e.GetType().Name}: {e.Message}"); }
    }
}

/// <summary>Makes a context current on this thread until disposed, then puts back the one that was current before.</summary>
public readonly struct ContextScope : IDisposable
{
    private readonly SynchronizationContext? previous;

    public ContextScope(SynchronizationContext context)
    {
        previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
}
