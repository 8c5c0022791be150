using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// « Dernière synchronisation : aujourd'hui à 14:05 » on its node while shown, kept true as time passes
/// and as walks end (read again every few seconds: the words change with the day, not the frame).
/// </summary>
public sealed class LastSyncLabel : NodeScript
{
    private const double RefreshSeconds = 5;

    private double shownAt = double.NegativeInfinity;

    protected override void OnFrame()
    {
        if (Stage.Time - shownAt < RefreshSeconds) return;
        shownAt = Stage.Time;
        var ended = SyncState.Of(Stage.Data).LastComplete;
        Node.SetText("Dernière synchronisation : " + (ended is { } when ? SyncTexts.When(when, DateTimeOffset.Now) : "aucune"));
    }
}
