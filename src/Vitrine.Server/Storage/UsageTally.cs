namespace Vitrine.Server.Storage;

/// <summary>Usage events counted as the daily totals count them: by day and type, and by day and mail.</summary>
internal sealed class UsageTally
{
    public Dictionary<(string Day, string Type), int> ByType { get; } = [];

    public Dictionary<(string Day, string Mail), int> ByMail { get; } = [];

    public int Count { get; private set; }

    /// <param name="day">The day the event happened, as the totals key it (yyyy-MM-dd, UTC).</param>
    public void Add(string day, UsageEvent usage)
    {
        Increase(ByType, (day, usage.Type), 1);
        Increase(ByMail, (day, usage.Mail), 1);
        Count++;
    }

    public void Add(UsageTally other)
    {
        foreach (var (key, n) in other.ByType) Increase(ByType, key, n);
        foreach (var (key, n) in other.ByMail) Increase(ByMail, key, n);
        Count += other.Count;
    }

    public void Clear()
    {
        ByType.Clear();
        ByMail.Clear();
        Count = 0;
    }

    private static void Increase<TKey>(Dictionary<TKey, int> counts, TKey key, int n) where TKey : notnull =>
        counts[key] = counts.GetValueOrDefault(key) + n;
}
