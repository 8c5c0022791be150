using Vitrine.Server.Storage;

namespace Vitrine.Server.Hosting;

/// <summary>
/// A request that needed the database while it is away gets 503: the application keeps what it sent and
/// sends it again later. Documents and files never need it, so they keep being served.
/// </summary>
internal sealed class StoreUnavailableAnswer(RequestDelegate next, StoreOutageLog outage)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (StoreUnavailableException error) when (!context.Response.HasStarted)
        {
            outage.Refused(context.Request.Path, error.Message);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "30";
        }
    }
}
