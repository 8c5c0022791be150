namespace Vitrine.Server.Endpoints;

/// <summary>
/// Reads "?mail=M&amp;type=T". The application appends both values without encoding them, so a title
/// holding "&amp;" or "+" arrives as it is: everything after the first "&amp;type=" is the type, and only
/// percent escapes are decoded ("+" stays a plus, as in a mail address such as jean+devis@…).
/// </summary>
internal static class StatisticsQuery
{
    private const string MailPrefix = "?mail=";
    private const string TypeSeparator = "&type=";

    public static (string Mail, string Type) Parse(HttpRequest request)
    {
        var query = request.QueryString.Value ?? "";
        var separator = query.IndexOf(TypeSeparator, StringComparison.Ordinal);
        if (query.StartsWith(MailPrefix, StringComparison.Ordinal) && separator >= 0)
            return (Decode(query[MailPrefix.Length..separator]), Decode(query[(separator + TypeSeparator.Length)..]));
        return (request.Query["mail"].ToString(), request.Query["type"].ToString());
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text);
}
