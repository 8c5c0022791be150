using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Vitrine.Server.Admin;

/// <summary>
/// Token guesses at the sign-in, counted per client address (behind a known proxy, the address it
/// forwards): past the limit, 429 and the sign-in form saying to wait, whatever the token sent.
/// </summary>
internal static class SignInLimit
{
    public const string Policy = "admin-session";
    public const int AttemptsPerMinute = 10;

    public static IServiceCollection AddSignInLimit(this IServiceCollection services) => services.AddRateLimiter(limiter =>
    {
        limiter.AddPolicy(Policy, context => RateLimitPartition.GetFixedWindowLimiter(
            context.Connection.RemoteIpAddress?.ToString() ?? "",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = AttemptsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (rejected, ct) => RefuseAsync(rejected.HttpContext.Response, rejected.Lease, ct);
    });

    private static async ValueTask RefuseAsync(HttpResponse response, RateLimitLease lease, CancellationToken ct)
    {
        if (lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
            response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        AdminPages.Secure(response);
        response.ContentType = "text/html; charset=utf-8";
        await response.WriteAsync(AdminPages.SignIn(
            "Trop d'essais de jeton depuis cette adresse : attendez une minute avant de réessayer."), ct);
    }
}
