using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// Reports one usage event (who, what) to the statistics script, with the moment it happened and an id
/// ("&amp;quand=", ISO 8601 UTC, and "&amp;uid="): the server counts it on its own day and once, however
/// late and however often it arrives. An event that cannot reach the server waits in the <see cref="Outbox"/>,
/// the newest <see cref="MaxWaitingEvents"/> of them; one the server refuses is not tried again.
/// </summary>
public sealed class Stat : NodeScript, IOutboxSender
{
    /// <summary>The kind of its items in the outbox, and the end of their file names.</summary>
    public const string ItemKind = "event";

    public string UrlOnlineSet = "";
    public int MaxWaitingEvents = 10_000;

    public OutboxKind OutboxKind => new(ItemKind, OutboxRequest.Query, () => UrlOnlineSet)
    {
        Shown = false,
        MaxWaiting = () => MaxWaitingEvents,
    };

    public ResumableTask statSend(string user, string type) => StartTask(async () =>
    {
        var item = new OutboxItem(ItemKind,
        [
            new("mail", user), new("type", type),
            new("quand", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)),
            new("uid", SendOutcomes.NewId()),
        ], user);
        await Node.Get<Outbox>()!.SendOrKeep(item);
    }, nameof(statSend));
}
