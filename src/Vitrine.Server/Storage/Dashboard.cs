namespace Vitrine.Server.Storage;

internal sealed record DayCount(DateOnly Day, long Count);

internal sealed record NamedCount(string Name, long Count);

/// <summary>What the organisation reads at a glance over a range of days. Consultations are openings of
/// documents; shares are counted as sent, delivered (their mail accepted) and opened by the customer.</summary>
internal sealed record Dashboard(
    DateRange Range,
    IReadOnlyList<DayCount> EventsPerDay,
    IReadOnlyList<NamedCount> TopDocuments,
    IReadOnlyList<DayCount> SharesPerDay,
    IReadOnlyList<DayCount> DeliveredPerDay,
    IReadOnlyList<DayCount> OpenedPerDay,
    IReadOnlyList<DayCount> FormsPerDay,
    IReadOnlyList<NamedCount> ActiveUsers,
    IReadOnlyList<ShareTracking> Shares,
    IReadOnlyList<FormRow> LatestForms)
{
    public const int TopDocumentCount = 20;
    public const int ActiveUserCount = 10;
    public const int LatestCount = 10;
    public const int SharesShown = 50;

    /// <summary>Usage event types that name no document: the application's own start, shares and forms.</summary>
    public static readonly string[] NonDocumentTypes = ["utilisation", "partage", "formulaire"];
}
