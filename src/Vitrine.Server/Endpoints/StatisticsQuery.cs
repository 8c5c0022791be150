using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Vitrine.Server.Endpoints;

/// <summary>
/// Reads "?mail=M&amp;type=T", then, from a device that keeps events it could not send, "&amp;quand=" (when
/// the event happened, ISO 8601 UTC) and "&amp;uid=" (its id). A device may append mail and type without
/// encoding them, so a title holding "&amp;" or "+" arrives as it is: the type runs from the first
/// "&amp;type=" to the first "&amp;quand=" or "&amp;uid=" after it, and only percent escapes are decoded ("+"
/// stays a plus, as in a mail address such as jean+devis@…).
/// </summary>
internal static class StatisticsQuery
{
    private const string MailPrefix = "?mail=";
    private const string TypeSeparator = "&type=";
    private static readonly string[] Trailing = ["&quand=", "&uid="];

    /// <summary>The event's values; <c>Quand</c> and <c>Uid</c> are null when absent or empty.</summary>
    public static (string Mail, string Type, string? Quand, string? Uid) Parse(HttpRequest request)
    {
        var query = request.QueryString.Value ?? "";
        var separator = query.IndexOf(TypeSeparator, StringComparison.Ordinal);
        if (!query.StartsWith(MailPrefix, StringComparison.Ordinal) || separator < 0)
            return (request.Query["mail"].ToString(), request.Query["type"].ToString(), NonEmpty(request.Query["quand"]), NonEmpty(request.Query["uid"]));
        var typeStart = separator + TypeSeparator.Length;
        var typeEnd = Trailing.Select(name => query.IndexOf(name, typeStart, StringComparison.Ordinal)).Where(at => at >= 0).DefaultIfEmpty(query.Length).Min();
        var rest = QueryHelpers.ParseQuery(query[typeEnd..]);
        return (Decode(query[MailPrefix.Length..separator]), Decode(query[typeStart..typeEnd]), NonEmpty(rest.GetValueOrDefault("quand")), NonEmpty(rest.GetValueOrDefault("uid")));
    }

    private static readonly string[] MomentFormats = ["yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK"];

    /// <summary>The moment of "quand": an ISO 8601 time, UTC unless it gives its offset; null when it is none.</summary>
    public static DateTimeOffset? Moment(string text) =>
        DateTimeOffset.TryParseExact(text, MomentFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at : null;

    private static string? NonEmpty(StringValues value) => value.ToString() is { Length: > 0 } text ? text : null;

    private static string Decode(string text) => Uri.UnescapeDataString(text);
}
