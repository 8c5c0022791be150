using System.Text.RegularExpressions;
using Vitrine.Platform.Diagnostics;

namespace Vitrine.App;

/// <summary>
/// Whether a top-level category is visible: its groups ("," separated) as a regular expression found
/// anywhere in the user's groups. Both come from documents, so the match has a time limit, and a pattern
/// that does not parse or runs out of time hides the category.
/// </summary>
public static class CategoryAuthorisation
{
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(200);

    public static string PatternOf(string categoryAuth) => categoryAuth.Replace(",", "|");

    /// <summary>Open mode sees everything; otherwise the pattern must match the user's groups.</summary>
    public static bool IsVisible(string categoryName, string categoryAuth, string userAuth, bool openMode, DebugLog log)
    {
        if (openMode) return true;
        var pattern = PatternOf(categoryAuth);
        try
        {
            return Regex.IsMatch(userAuth, pattern, RegexOptions.None, MatchTimeout);
        }
        catch (RegexMatchTimeoutException)
        {
            log.Write($"Catégorie « {categoryName} » masquée : le motif d'autorisation « {pattern} » dépasse le temps permis");
        }
        catch (ArgumentException)
        {
            log.Write($"Catégorie « {categoryName} » masquée : motif d'autorisation invalide « {pattern} »");
        }
        return false;
    }
}
