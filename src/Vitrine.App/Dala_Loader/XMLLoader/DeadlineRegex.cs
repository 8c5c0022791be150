using System.Text.RegularExpressions;

namespace Vitrine.App;

/// <summary>
/// A regular expression matched against many texts before one deadline: each match may take at most the
/// time left, to a few milliseconds (and at most <c>longest</c>), so a pattern that backtracks stops at the deadline whatever the
/// number of texts, instead of costing its time-out once per text.
/// <list type="bullet">
/// <item>a match's time-out is fixed when its <see cref="Regex"/> is built, so the pattern is built again,
///   with half the time left, once that time-out no longer fits: a handful of builds for a whole scan;</item>
/// <item>a match that would end past the deadline is never started: the answer is then "no verdict".</item>
/// </list>
/// </summary>
public sealed class DeadlineRegex
{
    /// <summary>Below this, no match is worth starting.</summary>
    private static readonly TimeSpan Shortest = TimeSpan.FromMilliseconds(1);

    private readonly string pattern;
    private readonly RegexOptions options;
    private readonly TimeSpan longest;
    /// <summary>On the clock the matches' own time-outs are taken on: cheap enough to read before every text.</summary>
    private readonly long deadline;
    private Regex regex;

    /// <exception cref="ArgumentException">The pattern does not parse.</exception>
    public DeadlineRegex(string pattern, RegexOptions options, TimeSpan budget, TimeSpan longest)
    {
        (this.pattern, this.options, this.longest) = (pattern, options, longest);
        deadline = Environment.TickCount64 + (long)budget.TotalMilliseconds;
        regex = new Regex(pattern, options, Clamp(Shortest, longest, budget));
    }

    /// <summary>Whether the text matches; null when the deadline or <c>longest</c> came first.</summary>
    public bool? IsMatch(string text)
    {
        var left = TimeSpan.FromMilliseconds(deadline - Environment.TickCount64);
        if (left < Shortest) return null;
        if (regex.MatchTimeout > left + Shortest) regex = new Regex(pattern, options, Clamp(Shortest, longest, left / 2));
        try { return regex.IsMatch(text); }
        catch (RegexMatchTimeoutException) { return null; }
    }

    private static TimeSpan Clamp(TimeSpan low, TimeSpan high, TimeSpan value) => value < low ? low : value > high ? high : value;
}
