using Vitrine.Platform.Web;

namespace Vitrine.App;

/// <summary>How a kind's items go to its address.</summary>
public enum OutboxRequest
{
    /// <summary>A POST of the fields as a form.</summary>
    Form,
    /// <summary>
    /// A GET whose query carries the fields, every value percent-encoded (UTF-8): a value holding "&amp;", "="
    /// or spaces stays one value and cannot add parameters, and the server decodes it back to the same text.
    /// </summary>
    Query,
}

/// <summary>
/// A kind of request the <see cref="Outbox"/> keeps, as its sender registers it: the name its items and their
/// files carry (lower-case letters), where and how they go, and what the sender does when one that waited is
/// answered. The address and the bound are read at each use, so they follow the sender's settings.
/// </summary>
public sealed record OutboxKind(string Name, OutboxRequest Request, Func<string> Address)
{
    /// <summary>Whether the top bar counts its waiting items (the user's own sends, not the usage events).</summary>
    public bool Shown { get; init; } = true;

    /// <summary>How many of its items may wait; past it the oldest are dropped.</summary>
    public Func<int> MaxWaiting { get; init; } = () => int.MaxValue;

    /// <summary>An item that waited has been accepted at a later try.</summary>
    public Action<OutboxItem> Accepted { get; init; } = _ => { };

    /// <summary>An item that waited has been refused at a later try, with the answer's status.</summary>
    public Action<OutboxItem, int> Refused { get; init; } = (_, _) => { };

    /// <summary>One try: the answer's HTTP status, 0 when no answer came.</summary>
    public async Task<int> Send(IWebClient web, OutboxItem item)
    {
        if (Request == OutboxRequest.Form) return await web.PostForm(Address(), item.Fields);
        var answer = await web.GetText(Address() + string.Concat(item.Fields.Select((field, i) =>
            (i == 0 ? "?" : "&") + field.Key + "=" + Uri.EscapeDataString(field.Value))));
        return answer.Connected ? answer.Status : 0;
    }
}
