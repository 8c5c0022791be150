/*
 * Health probing is set up in two steps that must run in order: AddReadiness registers the checks
 * before the application is built, then MapReadiness exposes the two paths on it. A probe of
 * /readyz runs the checks tagged Ready, and one unhealthy result turns the whole answer into a
 * 503. Both checks turn the failures they expect into an unhealthy result that carries the reason.
 */
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Vitrine.Server.Content;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Hosting;

/// <summary>
/// /healthz: the process answers (liveness, no check). /readyz: the database answers a query and the
/// content folder can be listed, so that a load balancer sends requests only to a server that can serve them.
/// </summary>
internal static class Readiness
{
    private const string Ready = "ready";

    public static void AddReadiness(this IServiceCollection services) => services.AddHealthChecks()
        .AddCheck<StoreCheck>("base", tags: [Ready])
        .AddCheck<ContentCheck>("contenu", tags: [Ready]);

    public static void MapReadiness(this WebApplication app)
    {
        // With the checks filtered out the report is empty, which counts as healthy: a database
        // outage leaves this path at 200.
        app.MapHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/readyz", new HealthCheckOptions { Predicate = check => check.Tags.Contains(Ready) });
    }

    private sealed class StoreCheck(IRecordStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct)
        {
            try
            {
                await store.PingAsync(ct);
                return HealthCheckResult.Healthy();
            }
            catch (StoreUnavailableException error)
            {
                // The default response writes only the overall status, so this reason goes to the
                // log, not to the caller.
                return HealthCheckResult.Unhealthy(error.Message);
            }
        }
    }

    private sealed class ContentCheck(ContentFolder content) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct)
        {
            try
            {
                using var entries = Directory.EnumerateFileSystemEntries(content.Root).GetEnumerator();
                // Reads one entry at most, so the cost does not grow with the folder; the result
                // is ignored, so an empty folder is healthy.
                entries.MoveNext();
                return Task.FromResult(HealthCheckResult.Healthy());
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return Task.FromResult(HealthCheckResult.Unhealthy($"Dossier de contenu illisible : {error.Message}"));
            }
        }
    }
}
