namespace Vitrine.Server.Hosting;

/// <summary>
/// What the log says while the database is away: the first refused request in full, then one line a
/// minute with how many were refused since, so that an outage under load writes a line a minute instead
/// of one a request. A minute without a refusal closes the outage; the next refusal is written in full.
/// </summary>
internal sealed partial class StoreOutageLog(ILogger<StoreOutageLog> logger, TimeProvider clock) : IDisposable
{
    public static readonly TimeSpan SummaryPeriod = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private ITimer? summaries;
    private int refusedSince;
    private string lastReason = "";

    public void Refused(PathString path, string reason)
    {
        lock (gate)
        {
            if (summaries is not null)
            {
                refusedSince++;
                lastReason = reason;
                return;
            }
            LogOutage(path, reason);
            summaries = clock.CreateTimer(_ => Summarise(), null, SummaryPeriod, SummaryPeriod);
        }
    }

    public void Dispose()
    {
        lock (gate) summaries?.Dispose();
    }

    private void Summarise()
    {
        lock (gate)
        {
            if (refusedSince > 0) LogStillAway(refusedSince, lastReason);
            else
            {
                LogOver();
                summaries?.Dispose();
                summaries = null;
            }
            refusedSince = 0;
        }
    }

    [LoggerMessage(EventId = 2, Level = LogLevel.Warning,
        Message = "Base de données indisponible, requêtes refusées (503) ; un résumé par minute suit. {Path} : {Reason}")]
    private partial void LogOutage(PathString path, string reason);

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning,
        Message = "Base de données toujours indisponible : {Count} requête(s) refusée(s) depuis une minute. Dernière erreur : {Reason}")]
    private partial void LogStillAway(int count, string reason);

    [LoggerMessage(EventId = 4, Level = LogLevel.Information, Message = "Aucune requête refusée depuis une minute.")]
    private partial void LogOver();
}
