namespace Vitrine.Server.Admin;

/// <summary>Lets a request through only with "Authorization: Bearer TOKEN"; anything else gets a bare 401.</summary>
internal sealed class BearerTokenFilter(AdminAccess access) : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (access.HasBearer(context.HttpContext.Request)) return next(context);
        context.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
        return ValueTask.FromResult<object?>(Results.StatusCode(StatusCodes.Status401Unauthorized));
    }
}
