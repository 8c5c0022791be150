using System.Buffers;
using System.Text.RegularExpressions;

namespace Vitrine.App;

/// <summary>
/// A regular expression matched against many texts before one deadline: each match may take at most the
/// time left, to a few milliseconds (and at most <c>longest</c>), so a pattern that backtracks stops at the deadline whatever the
/// number of texts, instead of costing its time-out once per text.
/// <list type="bullet">
/// <item>a match's time-out is fixed when its <see cref="Regex"/> is built, so the pattern is built again,
///   with half the time left, once that time-out no longer fits: a handful of builds for a whole scan;</item>
/// <item>a match that would end past the deadline is never started: the answer is then "no verdict";</item>
/// <item>a pattern without a quantifier or an alternative has nothing to backtrack into: a match costs at most
///   the text's length times the pattern's, so it runs without a time-out and the clock is read once every
///   <see cref="Stride"/> texts: on short names, the time-out the engine sets and checks for every text costs
///   two thirds as much again as the matching, and a reading of the clock a third.</item>
/// </list>
/// </summary>
public sealed class DeadlineRegex
{
    /// <summary>Below this, no match is worth starting.</summary>
    private static readonly TimeSpan Shortest = TimeSpan.FromMilliseconds(1);
    /// <summary>The characters of quantifiers and alternatives; escaped ones, and the braces of <c>\p{..}</c>, count too, to be safe.</summary>
    private static readonly SearchValues<char> Backtracking = SearchValues.Create("*+?{|");
    private const int Stride = 32;

    private readonly string pattern;
    private readonly RegexOptions options;
    private readonly TimeSpan longest;
    /// <summary>On the clock the matches' own time-outs are taken on.</summary>
    private readonly long deadline;
    /// <summary>Texts matched between two readings of the clock: one when a match can run to its time-out.</summary>
    private readonly int stride;
    private int textsBeforeLook;
    private Regex regex;

    /// <exception cref="ArgumentException">The pattern does not parse.</exception>
    public DeadlineRegex(string pattern, RegexOptions options, TimeSpan budget, TimeSpan longest)
    {
        (this.pattern, this.options, this.longest) = (pattern, options, longest);
        deadline = Environment.TickCount64 + (long)budget.TotalMilliseconds;
        bool backtracks = pattern.AsSpan().ContainsAny(Backtracking);
        stride = backtracks ? 1 : Stride;
        regex = new Regex(pattern, options, backtracks ? Clamp(Shortest, longest, budget) : Regex.InfiniteMatchTimeout);
    }

    /// <summary>Whether the text matches; null when the deadline or <c>longest</c> came first.</summary>
    public bool? IsMatch(ReadOnlySpan<char> text)
    {
        if (--textsBeforeLook < 0 && !Look()) return null;
        try { return regex.IsMatch(text); }
        catch (RegexMatchTimeoutException) { return null; }
    }

    /// <summary>False once the deadline is too near for a match; else the pattern built again if its time-out no longer fits.</summary>
    private bool Look()
    {
        textsBeforeLook = stride - 1;
        var left = TimeSpan.FromMilliseconds(deadline - Environment.TickCount64);
        if (left < Shortest) return false;
        if (regex.MatchTimeout > left + Shortest) regex = new Regex(pattern, options, Clamp(Shortest, longest, left / 2));
        return true;
    }

    private static TimeSpan Clamp(TimeSpan low, TimeSpan high, TimeSpan value) => value < low ? low : value > high ? high : value;
}
