namespace Vitrine.Platform.Tasks;

/// <summary>Runs posted continuations on the UI thread, one at a time, when the frame loop pumps them.</summary>
internal sealed class UiSynchronizationContext : SynchronizationContext
{
    private readonly TaskLoop loop;

    public UiSynchronizationContext(TaskLoop loop) => this.loop = loop;

    public override void Post(SendOrPostCallback d, object? state) => loop.Enqueue(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this) d(state);
        else throw new InvalidOperationException("Send depuis un autre fil que celui de l'interface.");
    }

    public override SynchronizationContext CreateCopy() => this;
}
