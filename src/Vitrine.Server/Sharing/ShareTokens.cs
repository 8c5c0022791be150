using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Vitrine.Server.Sharing;

/// <summary>A share page's token: 128 random bits in base64url, 22 characters, unguessable.</summary>
internal static partial class ShareTokens
{
    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));

    /// <summary>Whether a request's token could be one: anything else is not looked up.</summary>
    public static bool IsWellFormed(string token) => Shape().IsMatch(token);

    [GeneratedRegex(@"^[A-Za-z0-9_-]{22}\z")]
    private static partial Regex Shape();
}
