namespace Vitrine.Server.Hosting;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to the process that embeds the server: only its owner stops it, by disposing
/// the <see cref="RunningServer"/>.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
