using Vitrine.Platform.Nodes;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>Reports one usage event (who, what) to the statistics script; the answer is not read.</summary>
public sealed class Stat : NodeScript
{
    public string UrlOnlineSet = "";

    /// <summary>
    /// Both values are percent-encoded (UTF-8), so a tile name holding "&amp;", "=" or spaces stays one value
    /// and cannot add parameters; the server decodes them back to the same text.
    /// </summary>
    public ResumableTask statSend(string user, string type) => StartTask(async () =>
    {
        await Stage.Web.GetOutcome(EventUrl(user, type));
    }, nameof(statSend));

    private string EventUrl(string user, string type) =>
        UrlOnlineSet + "?mail=" + Uri.EscapeDataString(user) + "&type=" + Uri.EscapeDataString(type);
}
