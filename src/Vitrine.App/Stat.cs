using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// Reports one usage event (who, what) to the statistics script, with the moment it happened and an id
/// ("&amp;quand=", ISO 8601 UTC, and "&amp;uid="): the server counts it on its own day and once, however
/// late and however often it arrives. An event that cannot reach the server waits in the <see cref="Outbox"/>,
/// the newest <see cref="MaxWaiting"/> of them; one the server refuses is not tried again.
/// </summary>
public sealed class Stat : NodeScript, IOutboxSender
{
    public string UrlOnlineSet = "";
    public int MaxWaitingEvents = 10_000;

    public string Kind => OutboxItem.EventKind;
    public bool Shown => false;
    public int MaxWaiting => MaxWaitingEvents;

    public ResumableTask statSend(string user, string type) => StartTask(async () =>
    {
        var item = new OutboxItem(OutboxItem.EventKind,
        [
            new("mail", user), new("type", type),
            new("quand", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)),
            new("uid", SendOutcomes.NewId()),
        ], user);
        if (SendOutcomes.Of(await Send(item)) == SendOutcome.Deferred) Node.Get<Outbox>()?.Keep(item);
    }, nameof(statSend));

    /// <summary>
    /// Every value is percent-encoded (UTF-8), so a tile name holding "&amp;", "=" or spaces stays one value
    /// and cannot add parameters; the server decodes them back to the same text.
    /// </summary>
    public async Task<int> Send(OutboxItem item)
    {
        var answer = await Stage.Web.GetText(UrlOnlineSet + string.Concat(item.Fields.Select((field, i) =>
            (i == 0 ? "?" : "&") + field.Key + "=" + Uri.EscapeDataString(field.Value))));
        return answer.Connected ? answer.Status : 0;
    }

    public void AnsweredLater(OutboxItem item, SendOutcome outcome, int status) { }
}
