namespace Vitrine.Server.Sharing;

/// <summary>Tells this server's mail sender that a share was just recorded, so that its mail goes at once.</summary>
internal sealed class OutboxSignal : IDisposable
{
    private readonly SemaphoreSlim queued = new(0, 1);

    public void Wake()
    {
        try
        {
            queued.Release();
        }
        catch (SemaphoreFullException)
        {
            // already told
        }
    }

    /// <summary>Completes when told, or after <paramref name="longest"/>.</summary>
    public Task WaitAsync(TimeSpan longest, CancellationToken ct) => queued.WaitAsync(longest, ct);

    /// <summary>At the host's end, after the sender has stopped waiting.</summary>
    public void Dispose() => queued.Dispose();
}
