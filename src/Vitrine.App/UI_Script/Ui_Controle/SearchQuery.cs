using System.Text.RegularExpressions;

namespace Vitrine.App;

/// <summary>What a typed query matches: itself as a regular expression ignoring case, or, when it is not a valid one ("c++", "("), its plain text.</summary>
public static class SearchQuery
{
    /// <summary>A single name never needs this long; a query that does is one that backtracks without end.</summary>
    public static readonly TimeSpan NameTimeout = TimeSpan.FromMilliseconds(100);
    private const RegexOptions Options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    public static Regex For(string query)
    {
        try
        {
            return new Regex(query, Options, NameTimeout);
        }
        catch (ArgumentException)
        {
            return new Regex(Regex.Escape(query), Options, NameTimeout);
        }
    }
}
