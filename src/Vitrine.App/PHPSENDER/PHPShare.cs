using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// The share basket (item keys, in memory only, duplicates allowed) and its sending to the share script.
/// A share goes through the <see cref="Outbox"/>, kept from before its first try; one that cannot reach the
/// server waits there and counts as sent for the screen: the basket is emptied once the share is sent or
/// safely kept, never before.
/// </summary>
public sealed class PHPShare : NodeScript, IOutboxSender
{
    public const string EmptyBasket = "<xml></xml>";
    /// <summary>The kind of its items in the outbox, and the end of their file names.</summary>
    public const string ItemKind = "share";

    private static readonly SendNotices Notices = new(
        Sent: "Partage envoyé à {0}",
        Refused: "Le serveur a refusé le partage : le panier est conservé et le partage mis de côté.",
        NotKept: "Envoi impossible, et le partage n'a pas pu être gardé pour plus tard : le panier est conservé.",
        SentLater: "Partage en attente envoyé.",
        RefusedLater: "Un partage en attente a été refusé par le serveur (erreur {0}) : il est mis de côté, rien n'est effacé.");

    public List<string> share = new();
    /// <summary>The basket count label.</summary>
    public TextLabel? info;
    /// <summary>The basket document: "&lt;xml&gt;", every key in basket order, "&lt;/xml&gt;".</summary>
    public string dataSTR = EmptyBasket;
    /// <summary>Hidden after a share is sent or kept.</summary>
    public UiNode? HideAtEnd;
    public string CreateUserURL = "";
    /// <summary>Says what became of the last share.</summary>
    public Notice? notice;

    public OutboxKind OutboxKind => new(ItemKind, OutboxRequest.Form, () => CreateUserURL)
    {
        Accepted = _ => Notices.SaySentLater(notice),
        Refused = (_, status) => Notices.SayRefusedLater(notice, status),
    };

    public void AddShare(string id)
    {
        share.Add(id);
        dataSTR = Documents.KeyList(share);
        ShowCount();
    }

    /// <summary>Removes every entry equal to the key; the count is shown again either way.</summary>
    public void RemoveShare(string id)
    {
        if (share.RemoveAll(key => key == id) > 0) dataSTR = Documents.KeyList(share);
        ShowCount();
    }

    public ResumableTask CreateShare(string message, string client, string mail, string tel, string idsend) => StartTask(async () =>
    {
        DebugLog("SendMessage STAT");
        var builder = Node.Get<XmlDataConstructMono>()!;
        Node.Get<Stat>()!.statSend(builder.userMail, "partage");
        DebugLog(FieldCheck.MaskMail(mail));
        var item = new OutboxItem(ItemKind, Fields(message, client, mail, tel, idsend), builder.userMail);
        var outcome = await Node.Get<Outbox>()!.Deliver(item);
        if (outcome is SendOutcome.Sent or SendOutcome.Deferred) EmptyAndResetTiles();
        Notices.Say(notice, outcome, mail);
    }, nameof(CreateShare));

    /// <summary>The share's fields in order, with a new uid.</summary>
    public List<KeyValuePair<string, string>> Fields(string message, string client, string mail, string tel, string idsend) =>
    [
        new("user", Node.Get<XmlDataConstructMono>()!.userID), new("message", message), new("client", client), new("mail", mail),
        new("tel", tel), new("idsend", idsend), new("uid", SendOutcomes.NewId()),
    ];

    private void EmptyAndResetTiles()
    {
        dataSTR = EmptyBasket;
        share.Clear();
        ShowCount();
        HideAtEnd?.Hide();
        DebugLog(ShowOutOfBasket(_ => true).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The shown tiles whose key <paramref name="which"/> names show « + Panier » again; how many tiles were looked at.</summary>
    public int ShowOutOfBasket(Func<string, bool> which)
    {
        var tiles = FindAllWithTag(Tags.ItemTile);
        foreach (var data in tiles.Select(tile => tile.Get<ConfigData>()!).Where(data => which(data.id)))
        {
            data.likeBT[ConfigData.InBasket].Hide();
            data.likeBT[ConfigData.AddToBasket].Show();
        }
        return tiles.Count;
    }

    private void ShowCount()
    {
        if (info is not null) info.Text = share.Count.ToString(CultureInfo.InvariantCulture);
    }
}
