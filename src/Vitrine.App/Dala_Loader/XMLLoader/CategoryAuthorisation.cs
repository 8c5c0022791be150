using System.Diagnostics;
using System.Text.RegularExpressions;
using Vitrine.Platform.Diagnostics;

namespace Vitrine.App;

/// <summary>
/// Which top-level categories one user's groups may see: a category's groups ("," separated) as a regular
/// expression found anywhere in the user's. Both come from documents, so the judging is bounded:
/// <list type="bullet">
/// <item>each distinct pattern is judged once for these groups; every start, rebuild and index build after
///   the first reuses the verdict;</item>
/// <item>all the judging together has <see cref="Budget"/>, and one pattern at most <see cref="PatternTimeout"/>
///   of it, so that one pattern that backtracks leaves time for the others;</item>
/// <item>running out of time never decides a verdict: a pattern that does (it backtracks, or the machine is
///   so busy that the thread was put aside mid-match) is judged again by the non-backtracking engine, whose
///   time grows with the groups' length only;</item>
/// <item>a pattern that does not parse, or that ran out of time and asks for what that engine lacks
///   (back-references, look-arounds), hides its category (and stays hidden for these groups).</item>
/// </list>
/// </summary>
public sealed class CategoryAuthorisation(string userGroups, DebugLog log)
{
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(200);
    public static readonly TimeSpan PatternTimeout = TimeSpan.FromMilliseconds(20);

    private readonly Dictionary<string, bool> verdicts = new(StringComparer.Ordinal);
    private TimeSpan spent;

    public string UserGroups => userGroups;

    public static string PatternOf(string categoryAuth) => categoryAuth.Replace(",", "|");

    public bool IsVisible(string categoryName, string categoryAuth)
    {
        var pattern = PatternOf(categoryAuth);
        if (!verdicts.TryGetValue(pattern, out var visible)) verdicts[pattern] = visible = Judge(categoryName, pattern);
        return visible;
    }

    private bool Judge(string categoryName, string pattern)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            var left = spent < Budget ? Budget - spent : TimeSpan.Zero;
            return new DeadlineRegex(pattern, RegexOptions.None, left, PatternTimeout).IsMatch(userGroups)
                ?? Regex.IsMatch(userGroups, pattern, RegexOptions.NonBacktracking);
        }
        catch (ArgumentException)
        {
            log.Write($"Catégorie « {categoryName} » masquée : motif d'autorisation invalide « {pattern} »");
        }
        catch (NotSupportedException)
        {
            log.Write($"Catégorie « {categoryName} » masquée : le motif d'autorisation « {pattern} » dépasse le temps permis");
        }
        finally
        {
            spent += Stopwatch.GetElapsedTime(started);
        }
        return false;
    }
}
