using System.Security.Cryptography;
using System.Text;

namespace Vitrine.Server.Admin;

/// <summary>Lets a request through only with "Authorization: Bearer TOKEN"; anything else gets a bare 401.</summary>
internal sealed class BearerTokenFilter(string token) : IEndpointFilter
{
    private const string Scheme = "Bearer ";

    // Digests have one length, so the comparison takes the same time whatever the caller sent.
    private readonly byte[] expected = SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (Accepts(context.HttpContext.Request.Headers.Authorization.ToString())) return next(context);
        context.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
        return ValueTask.FromResult<object?>(Results.StatusCode(StatusCodes.Status401Unauthorized));
    }

    private bool Accepts(string header)
    {
        if (!header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return false;
        var offered = SHA256.HashData(Encoding.UTF8.GetBytes(header[Scheme.Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(offered, expected);
    }
}
