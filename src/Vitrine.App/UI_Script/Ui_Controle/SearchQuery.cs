using System.Text.RegularExpressions;

namespace Vitrine.App;

/// <summary>What a typed query matches: itself as a regular expression ignoring case and accents (against folded
/// names, <see cref="SearchFolding"/>), or, when it is not a valid one ("c++", "("), its plain text.</summary>
public static class SearchQuery
{
    /// <summary>A single name never needs this long; a query that does is one that backtracks without end.</summary>
    public static readonly TimeSpan NameTimeout = TimeSpan.FromMilliseconds(100);
    /// <summary>Compiled: building one costs well under a millisecond, which the scan of a large catalogue wins back several times.</summary>
    private const RegexOptions Options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled;

    /// <summary>The query, whose matches all end within <paramref name="budget"/> from now.</summary>
    public static DeadlineRegex For(string typed, TimeSpan budget)
    {
        var query = SearchFolding.Fold(typed);
        try
        {
            return new DeadlineRegex(query, Options, budget, NameTimeout);
        }
        catch (ArgumentException)
        {
            return new DeadlineRegex(Regex.Escape(query), Options, budget, NameTimeout);
        }
    }
}
