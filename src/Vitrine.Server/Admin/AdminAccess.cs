using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vitrine.Server.Admin;

/// <summary>
/// Who may read the records: a request with "Authorization: Bearer TOKEN", or a browser holding a session
/// cookie that it got by typing the token once. The cookie carries its expiry and a signature made with a
/// key derived from the token, so every server that knows the token accepts it and none stores sessions.
/// </summary>
internal sealed class AdminAccess(string token)
{
    public const string CookieName = "vitrine_admin";
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(8);

    private const string Scheme = "Bearer ";

    // Digests have one length, so comparisons take the same time whatever the caller sent.
    private readonly byte[] expected = SHA256.HashData(Encoding.UTF8.GetBytes(token));
    private readonly byte[] sessionKey = HKDF.DeriveKey(
        HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(token), 32, info: "vitrine admin session"u8.ToArray());

    public bool IsToken(string offered) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(offered)), expected);

    public bool HasBearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) && IsToken(header[Scheme.Length..].Trim());
    }

    public bool IsAllowed(HttpRequest request, DateTimeOffset now) =>
        HasBearer(request) || IsValidSession(request.Cookies[CookieName], now);

    public void OpenSession(HttpResponse response, DateTimeOffset now)
    {
        var expires = now.Add(SessionLifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        response.Cookies.Append(CookieName, $"{expires}.{Sign(expires)}", CookieOptions(response, now.Add(SessionLifetime)));
    }

    public static void CloseSession(HttpResponse response) =>
        response.Cookies.Delete(CookieName, CookieOptions(response, expires: null));

    private bool IsValidSession(string? value, DateTimeOffset now)
    {
        var dot = value?.IndexOf('.') ?? -1;
        if (dot <= 0) return false;
        var expires = value![..dot];
        var signature = Encoding.ASCII.GetBytes(value[(dot + 1)..]);
        return CryptographicOperations.FixedTimeEquals(signature, Encoding.ASCII.GetBytes(Sign(expires)))
            && long.TryParse(expires, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            && now.ToUnixTimeSeconds() < seconds;
    }

    private string Sign(string expires) =>
        Base64UrlEncode(HMACSHA256.HashData(sessionKey, Encoding.ASCII.GetBytes(expires)));

    private static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static CookieOptions CookieOptions(HttpResponse response, DateTimeOffset? expires) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = response.HttpContext.Request.IsHttps,
        Path = "/admin",
        Expires = expires,
    };
}
