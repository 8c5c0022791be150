using System.Globalization;

namespace Vitrine.Server.Storage;

/// <summary>Whole days, first and last included, in UTC: the span the dashboard shows.</summary>
internal sealed record DateRange(DateOnly First, DateOnly Last)
{
    public const int DefaultDays = 30;
    public const int MaxDays = 3660;

    public DateTimeOffset Start => new(First.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>The first instant after the range.</summary>
    public DateTimeOffset End => new(Last.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    public IEnumerable<DateOnly> Days => Enumerable.Range(0, Last.DayNumber - First.DayNumber + 1).Select(First.AddDays);

    /// <summary>The range of "from" and "to" (yyyy-MM-dd, either may be absent), or null when they do not make one.</summary>
    public static DateRange? TryParse(string? from, string? to, DateOnly today)
    {
        var last = to is null ? today : ParseDay(to);
        if (last is null) return null;
        var first = from is null ? last.Value.AddDays(1 - DefaultDays) : ParseDay(from);
        if (first is null || first > last || last.Value.DayNumber - first.Value.DayNumber >= MaxDays) return null;
        return new DateRange(first.Value, last.Value);
    }

    private static DateOnly? ParseDay(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;
}
